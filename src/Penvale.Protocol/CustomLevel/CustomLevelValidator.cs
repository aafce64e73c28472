/*
 * Checks a level document and gathers the broken rules in one list of messages, where an empty
 * list means acceptable. The text overload parses first and passes a level on only when that
 * succeeds; the object overload then checks the level-wide members, each element, and last the
 * rules that span elements. The private checks report through a delegate that appends to the same
 * list, so one run can return several problems. While elements are checked, the car indexes of
 * cars and goal lines collect in two lists, which can be compared only once the loop has ended.
 */
using System.Globalization;

namespace CustomLevel;

/// <summary>
/// What a level document must satisfy to be accepted from another installation (the game server checks
/// uploads with it; the game checks downloads): it can be built and played, every car can reach a goal
/// line of its own, and no member is out of the ranges the game plays. Each broken rule gives one line.
/// </summary>
public static class CustomLevelValidator
{
    /// <summary>Reads and checks a document's text in one go.</summary>
    public static IReadOnlyList<string> Validate(string? text, out CustomLevelData? level)
    {
        // A failed read returns a single message and runs none of the rules, which need a parsed
        // level.
        if (!CustomLevelJson.TryRead(text, out level, out var error)) return new[] { error ?? "the document could not be read" };
        return Validate(level!);
    }

    public static bool IsValid(CustomLevelData level) => Validate(level).Count == 0;

    /// <summary>The rules the document breaks; empty when it is acceptable.</summary>
    public static IReadOnlyList<string> Validate(CustomLevelData level)
    {
        // A null level is a caller's mistake and throws; it is not reported as a problem.
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<string>();
        void Fail(string message) => problems.Add(message);

        if (!IsGuid(level.uniqueId)) Fail("\"uniqueId\" must be a GUID of 36 lower-case characters");
        // A null name becomes empty text, so it is reported as empty instead of throwing. The
        // length rule counts the untrimmed name: 38 letters and 3 spaces make 41 and fail.
        string name = level.levelName ?? "";
        if (name.Trim().Length == 0) Fail("\"levelName\" is empty");
        if (name.Length > CustomLevelLimits.MaxNameLength) Fail($"\"levelName\" is longer than {CustomLevelLimits.MaxNameLength} characters");
        if (name.Any(char.IsControl)) Fail("\"levelName\" holds control characters");
        foreach (var (member, text) in new[]
                 {
                     ("author", level.author), ("createTime", level.createTime), ("lastModifiedTime", level.lastModifiedTime),
                     ("lastTestPassedTime", level.lastTestPassedTime), ("serverLevelId", level.serverLevelId),
                 })
            if ((text ?? "").Length > CustomLevelLimits.MaxTextLength) Fail($"\"{member}\" is longer than {CustomLevelLimits.MaxTextLength} characters");

        // Written as a negated range so that NaN fails: each comparison with NaN is false, so
        // "below 50 or above 200" would let it through.
        if (!(level.cameraScalePercent >= 50f && level.cameraScalePercent <= 200f)) Fail("\"cameraScalePercent\" must be 50 to 200");
        if (!(level.inkAmountPercent >= 1f && level.inkAmountPercent <= 200f)) Fail("\"inkAmountPercent\" must be 1 to 200");
        // There is no upper bound here, so infinity has to be refused explicitly.
        if (!float.IsFinite(level.bestInkUsage) || level.bestInkUsage < 0f) Fail("\"bestInkUsage\" must be a number of 0 or more");
        if (!level.startPoint.IsFinite || !level.endPoint.IsFinite) Fail("the view corners must be finite");
        CheckThumbnail(level.thumbnailData, Fail);

        var elements = level.elements ?? new List<CustomLevelData.LevelElementData>();
        if (elements.Count > CustomLevelLimits.MaxElements) Fail($"the level has more than {CustomLevelLimits.MaxElements} elements");
        // Ordinal comparison makes ids that differ only in case count as different.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var carIndexes = new List<int>();
        var lineIndexes = new List<int>();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            string at = "elements[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            // A null entry is reported and skipped, as the checks below read its members.
            if (e is null) { Fail(at + " is missing"); continue; }
            CheckElement(e, at, Fail, carIndexes, lineIndexes);
            if (string.IsNullOrEmpty(e.elementId)) Fail(at + " has no \"elementId\"");
            else if (!ids.Add(e.elementId)) Fail(at + $" repeats the id \"{e.elementId}\"");
        }

        // The list holds only cars whose "carIndex" parsed, so one car with a bad index can also
        // cause messages from the count and pairing rules below.
        if (carIndexes.Count == 0) Fail("the level has no car");
        if (carIndexes.Count > CustomLevelLimits.MaxCars) Fail($"the level has more than {CustomLevelLimits.MaxCars} cars");
        if (level.carCount != carIndexes.Count) Fail($"\"carCount\" is {level.carCount} but the level has {carIndexes.Count} cars");
        var expected = Enumerable.Range(0, carIndexes.Count).ToList();
        if (!carIndexes.OrderBy(c => c).SequenceEqual(expected)) Fail("the cars' \"carIndex\" values must be 0, 1, ... once each");
        if (!lineIndexes.OrderBy(c => c).SequenceEqual(expected)) Fail("every car needs exactly one goal line with its \"carIndex\"");
        return problems;
    }

    private static void CheckElement(CustomLevelData.LevelElementData e, string at, Action<string> fail, List<int> cars, List<int> lines)
    {
        // The later rules depend on the type, so an unknown one ends the checks for this element.
        if (!ElementTypes.IsKnown(e.elementType)) { fail(at + $" has the unknown type \"{e.elementType}\""); return; }
        if (!string.Equals(e.prefabName, e.elementType, StringComparison.Ordinal)) fail(at + " must name its type as \"prefabName\"");
        var p = e.position;
        // The finite test is needed beside the limits because NaN is not greater than anything.
        // Exactly 10000 or -10000 is accepted.
        if (!p.IsFinite || MathF.Abs(p.x) > CustomLevelLimits.MaxCoordinate || MathF.Abs(p.y) > CustomLevelLimits.MaxCoordinate)
            fail(at + $" lies outside the level (positions within {CustomLevelLimits.MaxCoordinate:0} of the origin)");
        if (!float.IsFinite(e.rotation)) fail(at + " has a rotation that is not a number");
        var sp = e.serializedProperties ?? new SerializableStringDictionary();
        if ((sp.keys?.Count ?? 0) > CustomLevelLimits.MaxProperties || (sp.values?.Count ?? 0) > CustomLevelLimits.MaxProperties)
            fail(at + $" has more than {CustomLevelLimits.MaxProperties} properties");
        if ((sp.keys ?? new()).Concat(sp.values ?? new()).Any(t => (t ?? "").Length > CustomLevelLimits.MaxTextLength))
            fail(at + $" has a property longer than {CustomLevelLimits.MaxTextLength} characters");
        var props = sp.ToDictionary();

        // Strength is optional: a missing key passes, but a value that is present must parse and
        // lie in range.
        if (ElementTypes.HasStrength(e.elementType) && props.TryGetValue(ElementTypes.StrengthPercentKey, out var s)
            && !(CustomLevelData.ParseNumber(s) is { } strength && strength >= 10f && strength <= 200f))
            fail(at + " needs a \"strengthPercent\" of 10 to 200");
        if (e.elementType is ElementTypes.Car or ElementTypes.FinalLine)
        {
            // NumberStyles.None allows digits only, so "-1", "+1" and " 1" fail without a separate
            // range test, as does a number too large for an int.
            if (props.TryGetValue(ElementTypes.CarIndexKey, out var ci) && int.TryParse(ci, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                (e.elementType == ElementTypes.Car ? cars : lines).Add(index);
            else fail(at + " needs a \"carIndex\" of 0 or more");
        }
        if (e.elementType != ElementTypes.Car) return;
        // Unlike the power and direction below, the colour is required, and it is compared as
        // exact text: "01" fails.
        if (!(props.TryGetValue(ElementTypes.ColorIndexKey, out var c) && c is "1" or "2" or "3"))
            fail(at + " needs a \"colorIndex\" of 1, 2 or 3");
        if (props.TryGetValue(ElementTypes.InitialPowerKey, out var pw) && !(CustomLevelData.ParseNumber(pw) is { } power && power >= 0f && power <= 200f))
            fail(at + " needs an \"initialPower\" of 0 to 200");
        // bool.TryParse ignores case, so "true" passes as well as "True".
        if (props.TryGetValue(ElementTypes.FaceLeftKey, out var f) && !bool.TryParse(f, out _))
            fail(at + " needs a \"faceLeft\" of True or False");
    }

    private static void CheckThumbnail(string? data, Action<string> fail)
    {
        // The picture is optional, so null or empty text is no problem.
        if (string.IsNullOrEmpty(data)) return;
        // The length is tested before decoding, so oversized text never gets a byte array
        // allocated for it.
        if (data.Length > CustomLevelLimits.MaxThumbnailChars) { fail($"\"thumbnailData\" is longer than {CustomLevelLimits.MaxThumbnailChars} characters"); return; }
        if (PreviewSize(data) is not { } size) { fail("\"thumbnailData\" is not a Base64 PNG picture"); return; }
        // A size whose top bit is set comes out of PreviewSize as a negative int; the lower bound
        // catches it.
        if (size.width < 1 || size.height < 1 || size.width > CustomLevelLimits.PreviewWidth || size.height > CustomLevelLimits.PreviewHeight)
            fail($"the preview picture is {size.width}x{size.height}; at most {CustomLevelLimits.PreviewWidth}x{CustomLevelLimits.PreviewHeight} is accepted");
    }

    /// <summary>Width and height of a Base64 PNG picture from its header; null when it is not one.</summary>
    public static (int width, int height)? PreviewSize(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { return null; }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // The 24 bytes are the 8-byte signature, a 4-byte chunk length, the "IHDR" tag at 12 to
        // 15, and width and height of 4 bytes each. This test keeps the reads up to index 23
        // within the array.
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature) || bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R') return null;
        // PNG stores integers with the high byte first: 00 00 01 40 gives 256 + 64 = 320.
        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        return (w, h);
    }

    /// <summary>
    /// Format "D" is 32 hex digits with four hyphens. Parsing accepts upper-case digits, so the
    /// comparison with the lower-case form is what refuses them.
    /// </summary>
    private static bool IsGuid(string? id) =>
        id is { Length: 36 } && Guid.TryParseExact(id, "D", out _) && id == id.ToLowerInvariant();
}
