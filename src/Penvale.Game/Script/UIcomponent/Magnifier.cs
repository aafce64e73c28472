using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Tools;

/// <summary>
/// While a finger is on the screen, a box just above it (below it near the top edge) shows an enlarged view of
/// the area under the finger, rendered by a second camera into the box's texture. Off by the player's choice.
/// </summary>
public sealed class Magnifier : Component
{
    public const string SettingKey = "isMagnifierOn";

    public RectBox? magnifierBox;
    public float margin = 150f;
    public Camera? mainCamera;
    public Camera? rtCamera;

    public static bool IsOn => SaveManager.Instance.LoadBool(SettingKey, true);

    /// <summary>The box's offset from the finger, in pixels measured upwards from the bottom of the screen.</summary>
    public Vector3 CurrentOffset => OffsetFor(PointerHeightFromBottom(Input.PointerPosition), ScreenHeight);

    public Vector3 OffsetFor(float pointerHeightFromBottom, float screenHeight) =>
        pointerHeightFromBottom > screenHeight - margin ? new Vector3(0, -margin, 0) : new Vector3(0, margin, 0);

    private static float ScreenHeight => Engine.Current.Screen.Height;
    private static float PointerHeightFromBottom(Vector2 screen) => ScreenHeight - screen.Y;

    // Box and camera are off, as the magnifier left them: with no finger down there is nothing to look at, not
    // even the setting (most frames of a level).
    private bool _off;

    protected override void OnUpdate()
    {
        bool held = Input.PointerHeld;
        if (!held && _off) { PointerWake.UntilPress(this); return; }
        if (!held || !IsOn)
        {
            if (rtCamera is not null) rtCamera.Enabled = false;
            magnifierBox?.Owner.SetActive(false);
            _off = true;
            return;
        }
        _off = false;
        if (rtCamera is not null) rtCamera.Enabled = true;
        magnifierBox?.Owner.SetActive(true);
        // Hidden, the box and its camera need no place: moving them every frame dirtied the camera's transform
        // and the box's layout for a view nobody sees. The frame the finger lands places them before drawing.

        var pointer = Input.PointerPosition;
        var main = mainCamera ?? Camera.Main;
        if (rtCamera is not null && main is not null) rtCamera.Transform.Position = main.ScreenToWorld(pointer);
        if (magnifierBox is not null)
        {
            var off = CurrentOffset;
            var up = new Vector2(pointer.X + off.X, PointerHeightFromBottom(pointer) + off.Y);
            float scale = magnifierBox.Canvas?.ScaleFactor ?? 1f;
            magnifierBox.AnchorMin = magnifierBox.AnchorMax = Vector2.Zero;
            magnifierBox.AnchoredPosition = scale > 0 ? up / scale : up;
        }
    }
}
