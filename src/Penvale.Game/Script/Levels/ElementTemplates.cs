using Penvale.Engine;
using PlayWorld;
using Tools;
using Ui;

namespace Levels;

/// <summary>
/// The one table of element templates: every template a level file, the level builder, the tools and the
/// editor's palette name lives here with its path and builder. The builders themselves stay with their art
/// (<see cref="PlayWorldTemplates"/>, <see cref="LevelElementTemplates"/>, <see cref="ToolTemplates"/>).
/// </summary>
public static class ElementTemplates
{
    /// <summary>Where element templates live; a level file's bare template name is taken from here.</summary>
    public const string Folder = "Prefabs/GameComponent/";

    public const string Car = Folder + "Car";
    public const string Bomb = Folder + "Bomb";
    public const string RocketPad = Folder + "RocketPad";
    public const string TutorialTag = Folder + "TutorialTag";

    public static readonly IReadOnlyList<ElementTemplate> All = new ElementTemplate[]
    {
        new(Car, PlayWorldTemplates.Car, ElementGroup.Core, true),
        new(Folder + "Blocks/StaticBlock", p => PlayWorldTemplates.Block(p, "StaticBlock", BodyKind.Static, Ui.Palette.BlockFill, 1f), ElementGroup.Core, true),
        new(Folder + "Blocks/LightBlock", p => PlayWorldTemplates.Block(p, "LightBlock", BodyKind.Dynamic, Ui.Palette.LightBlockFill, 0.5f), ElementGroup.Core, true),
        new(Folder + "Blocks/HeavyBlock", p => PlayWorldTemplates.Block(p, "HeavyBlock", BodyKind.Dynamic, Ui.Palette.HeavyBlockFill, 4f), ElementGroup.Core, true),
        new(Folder + "AuthoredLine", p => PlayWorldTemplates.AuthoredLine(p, null), ElementGroup.Core, true),
        new(Folder + "EngineModule", PlayWorldTemplates.EngineModule, ElementGroup.Core, false),
        new(Folder + "LevelCanvas", PlayWorldTemplates.LevelCanvas, ElementGroup.Core, false),
        new(Folder + "StartButton", p => PlayWorldTemplates.StartButtonTemplate(p), ElementGroup.Core, false),
        new(Folder + "RestartButton", PlayWorldTemplates.RestartButtonTemplate, ElementGroup.Core, false),
        new(Folder + "InkBar", PlayWorldTemplates.InkBarTemplate, ElementGroup.Core, false),
        // The player-made level runtime places these on the play scene's canvas.
        new("Prefabs/StartButton", p => PlayWorldTemplates.StartButtonTemplate(p), ElementGroup.Core, false),
        new("Prefabs/InkBar", PlayWorldTemplates.InkBarTemplate, ElementGroup.Core, false),

        new(Folder + "FinalLine", p => LevelElementTemplates.Goal(p, gated: false), ElementGroup.Element, true),
        new(Folder + "GatedFinalLine", p => LevelElementTemplates.Goal(p, gated: true), ElementGroup.Element, true),
        new(Folder + "AccelerateBlock", LevelElementTemplates.AccelerateBlock, ElementGroup.Element, true),
        new(Folder + "ReverseGravityBlock", LevelElementTemplates.ReverseGravityBlock, ElementGroup.Element, true),
        new(Folder + "GravityOverride", LevelElementTemplates.GravityOverride, ElementGroup.Element, true),
        new(Folder + "Portal", LevelElementTemplates.Portal, ElementGroup.Element, true),
        new(Folder + "Spring", LevelElementTemplates.Spring, ElementGroup.Element, true),
        new(Folder + "SideSpring", LevelElementTemplates.SideSpring, ElementGroup.Element, true),
        new(Folder + "Button", LevelElementTemplates.Button, ElementGroup.Element, true),
        new(Folder + "TimedGate", LevelElementTemplates.TimedGate, ElementGroup.Element, true),
        new(Bomb, LevelElementTemplates.Bomb, ElementGroup.Element, true),
        new(Folder + "BombTrigger", LevelElementTemplates.BombTrigger, ElementGroup.Element, true),
        new(Folder + "Crate", LevelElementTemplates.Crate, ElementGroup.Element, true),

        new(RocketPad, ToolTemplates.RocketPad, ElementGroup.Tool, false),
        new(TutorialTag, p => new SceneObject("TutorialTag", p).AddComponent<TutorialUnlockTag>().Owner, ElementGroup.Tool, false),
    };

    /// <summary>The templates a level author places, in palette order.</summary>
    public static IEnumerable<ElementTemplate> Palette => All.Where(t => t.Placeable);

    public static void Register(ResourceStore store, ElementGroup group)
    {
        foreach (var t in All) if (t.Group == group) store.RegisterTemplate(t.Path, t.Build);
    }
}
