/*
 * Selects the branch LevelManager.Open takes, and so which request fields it reads.
 */
namespace Session;

public enum LevelRequestKind
{
    Indexed,
    Endless,
    Side,
    ByPath,
}
