/*
 * Builds a level document in memory with one car and one goal line, which tests upload as it is or
 * alter first.
 */
using CustomLevel;

namespace Penvale.Server.Tests.Support;

/// <summary>Small playable level documents: one car and its goal line.</summary>
public static class TestLevels
{
    public static CustomLevelData Playable(string name = "Bridge")
    {
        // A new uniqueId per call makes two levels of the same name different documents. The ink
        // value is set so that a test can see it is not handed on to downloaders.
        var level = new CustomLevelData
        {
            uniqueId = Guid.NewGuid().ToString("D"),
            levelName = name,
            carCount = 1,
            hasPassedTest = true,
            bestInkUsage = 12.5f,
        };
        level.elements.Add(Element(ElementTypes.Car, "car-1", -10, -5, new()
        {
            [ElementTypes.ColorIndexKey] = "1", [ElementTypes.CarIndexKey] = "0", [ElementTypes.InitialPowerKey] = "100", [ElementTypes.FaceLeftKey] = "False",
        }));
        level.elements.Add(Element(ElementTypes.FinalLine, "goal-1", 10, -5, new() { [ElementTypes.CarIndexKey] = "0" }));
        return level;
    }

    private static CustomLevelData.LevelElementData Element(string type, string id, float x, float y, Dictionary<string, string> props) => new()
    {
        elementType = type,
        prefabName = type,
        elementId = id,
        position = new LevelVector(x, y),
        properties = props,
    };
}
