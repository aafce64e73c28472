using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ui;

/// <summary>
/// Shows an arrow's turn on a UI image: our canvases draw boxes unrotated, so the picture is chosen by the
/// arrow's angle instead (the picture for 0° within a quarter turn of it, the other one otherwise).
/// </summary>
public sealed class TurnedArrowImage : Component, ITurnPicture
{
    public Sprite? pointingAtZero;
    public Sprite? pointingAtHalfTurn;
    private UiImage? _img;

    protected override void OnEnable() => ShowTurn();

    public void ShowTurn()
    {
        _img ??= GetComponent<UiImage>();
        if (_img is null) return;
        float a = ((Transform.LocalRotation % 360f) + 360f) % 360f;
        bool nearZero = a < 90f || a > 270f;
        var s = nearZero ? pointingAtZero : pointingAtHalfTurn;
        if (s is not null && _img.Sprite != s) _img.Sprite = s;
    }
}
