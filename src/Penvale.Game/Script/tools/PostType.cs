namespace PlayWorld;

/// <summary>What a stamina purchase goes on with once it is paid.</summary>
public enum PostType
{
    None = 0,
    Level = 1,
    NextLevel = 2,
    Endless = 3,
    TransportLevel = 4,
    DazzleLevel = 5,
}
