namespace ServerIntegration;

/// <summary>
/// A player id travels in a header: only visible ASCII (no space, no control character, so no line break
/// can start a header of its own), at most 256 characters. Anything else is no id.
/// </summary>
public static class PlayerIdFormat
{
    public const int MaxLength = 256;

    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (var c in id) if (c is < '!' or > '~') return false;
        return true;
    }
}
