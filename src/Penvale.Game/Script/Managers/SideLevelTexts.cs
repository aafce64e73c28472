namespace Session;

/// <summary>
/// The log lines of one side mode's loads, restarts and "next" ({0} the template name, {1} the list
/// position where a line has one); null where the mode logs nothing at that step.
/// </summary>
public sealed record SideLevelTexts
{
    public required string EmptyTemplate { get; init; }
    public required string Loaded { get; init; }
    public string? IndexUnknown { get; init; }
    public string? ListEmpty { get; init; }
    /// <summary>{0} the position, {1} the name.</summary>
    public string? NextEntered { get; init; }
    public required string ListDone { get; init; }
    public required string RestartNameEmpty { get; init; }
    /// <summary>The empty name at a restart is only a warning (it is an error elsewhere).</summary>
    public bool RestartNameEmptyWarns { get; init; }
    /// <summary>Followed by the name.</summary>
    public required string RestartMissing { get; init; }
    /// <summary>Followed by the name; the scene loader's line when a handed-over name has no template.</summary>
    public required string HandOverMissing { get; init; }
    /// <summary>The scene loader's line when the play scene is loaded for the mode without its hand-over flag.</summary>
    public string NotPending { get; init; } = "";

    /// <summary>
    /// The lines of a mode whose every step is logged, naming it by <paramref name="label"/>; its scene
    /// loader entry is "LoadGameSceneFor" followed by <paramref name="tag"/>.
    /// </summary>
    public static SideLevelTexts Logged(string label, string tag) => new()
    {
        EmptyTemplate = $"[LevelManager] {label}关卡预制体为空，无法加载",
        Loaded = $"[LevelManager] 成功加载{label}关卡: {{0}} (索引: {{1}})",
        IndexUnknown = $"[LevelManager] 无法确定{label}关卡索引: {{0}}，使用索引0",
        ListEmpty = $"[LevelManager] 无法加载{label}关卡预制体，返回关卡选择界面",
        NextEntered = $"[LevelManager] 进入下一个{label}关卡: 索引={{0}}, 名称={{1}}",
        ListDone = $"[LevelManager] 已完成所有{label}关卡，返回关卡选择界面",
        RestartNameEmpty = $"[LevelManager] {label}关卡名称为空，无法重置",
        RestartMissing = $"[LevelManager] 找不到{label}关卡预制体: ",
        HandOverMissing = $"[SceneLoader] 无法加载{label}关卡预制体: ",
        NotPending = $"[SceneLoader] 非{label}模式但调用了 LoadGameSceneFor{tag}",
    };
}
