using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ui;

/// <summary>
/// Shows an arrow's turn with two pictures: the UI draws no rotation, so an arrow turned past a quarter turn
/// shows the opposite picture.
/// </summary>
public sealed class ArrowSprite : Component, ITurnPicture
{
    public Sprite? up, down;

    protected override void OnEnable() => ShowTurn();

    public void ShowTurn()
    {
        var img = GetComponent<UiImage>();
        if (img is null) return;
        float a = ((Transform.LocalRotation % 360f) + 360f) % 360f;
        var want = a > 90f && a < 270f ? down : up;
        if (want is not null && !ReferenceEquals(img.Sprite, want)) img.Sprite = want;
    }
}
