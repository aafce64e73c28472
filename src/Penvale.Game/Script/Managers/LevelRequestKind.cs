public enum LevelRequestKind
{
    Indexed,
    Endless,
    Side,
    ByPath,
}
