namespace Session;

/// <summary>
/// What the play scene is to open once it is up: the one hand-over of a level from the routes (menus, the
/// result panel, the program's --level) to the level session.
/// </summary>
public sealed record LevelRequest(LevelRequestKind Kind, int Index = 0, string Path = "")
{
    /// <summary>Campaign or tutorial level <paramref name="index"/> on the route the player is on.</summary>
    public static LevelRequest Indexed(int index) => new(LevelRequestKind.Indexed, index);

    public static LevelRequest Endless() => new(LevelRequestKind.Endless);

    /// <summary>A side-mode level by its template's resource path.</summary>
    public static LevelRequest Side(LevelKind kind, string templatePath) => new(LevelRequestKind.Side, kind.LevelIdx ?? 0, templatePath);

    /// <summary>The side mode of a <see cref="Side"/> request.</summary>
    public LevelKind? SideKind => Kind == LevelRequestKind.Side ? LevelKind.SideOf(Index) : null;

    /// <summary>Any level file by resource path; its folder and the level lists tell its kind.</summary>
    public static LevelRequest ByPath(string resourcePath) => new(LevelRequestKind.ByPath, 0, resourcePath);
}
