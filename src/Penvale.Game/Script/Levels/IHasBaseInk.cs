namespace Levels;

/// <summary>Components that take the level's "baseMaxInk" (the ink bar).</summary>
public interface IHasBaseInk
{
    float BaseMaxInk { get; set; }
}
