/*
 * Opens a gate for a limited time when an object on a matching layer touches the sensor. Touches
 * and OpenFor both lead to OpenWindow, which sets the end time and starts the Window routine if
 * none is running. That routine rereads the end time each frame, so a later touch moves the end
 * without a second routine.
 */
using System.Collections;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A sensor that opens a gate (a collider and a sprite) for a time window when something of its activator
/// layers touches it. A touch during a window extends it.
/// </summary>
public sealed class TimedGateActivator : Component
{
    public Collider? gateTrigger;
    public SpriteRenderer? gateRenderer;
    /// <summary>
    /// Bit mask by layer number: a value of 8 (1 &lt;&lt; 3) admits layer 3 only, and 0 admits
    /// nothing.
    /// </summary>
    public int activatorLayers;
    public float windowSeconds = 2f;
    public float closedAlpha;
    public Color openTint = new(1, 1, 1, 1);
    public bool extendIfRetrigger = true;
    public bool debugLog;
    private float _openUntil;
    private bool _forcing;
    private Color _initialColor = Color.White;

    public bool IsOpen => _forcing;
    public float OpenUntil => _openUntil;

    protected override void OnCreate()
    {
        // Must be read before ApplyGate, which overwrites the renderer's colour.
        if (gateRenderer is not null) _initialColor = gateRenderer.Color;
        ApplyGate(false);
    }

    // A window stopped by disabling must not keep the gate from opening again later.
    protected override void OnDisable() => _forcing = false;

    public void OpenFor(float seconds)
    {
        // The new length is kept, so later touches use it too.
        windowSeconds = Math.Max(seconds, 0.05f);
        OpenWindow();
    }

    protected override void OnTriggerEnter(Collider other) { if (Activates(other.Owner)) OpenWindow(); }
    protected override void OnCollisionEnter(Collision collision) { if (Activates(collision.Object)) OpenWindow(); }

    private bool Activates(SceneObject o) => (activatorLayers & (1 << o.Layer)) != 0;

    private void OpenWindow()
    {
        float until = Time.Now + windowSeconds;
        // Never shortens an open window: if it ends at 10, a touch at 7 with 2 seconds gives 9 and
        // the end stays 10. With the flag off it would become 9.
        if (extendIfRetrigger) until = Math.Max(until, _openUntil);
        _openUntil = until;
        if (debugLog) Log.Info(FormattableString.Invariant($"[TimedGate] open until: {until:F2}"));
        if (!_forcing) StartRoutine(Window());
    }

    private IEnumerator Window()
    {
        _forcing = true;
        ApplyGate(true);
        while (Time.Now < _openUntil) yield return null;
        ApplyGate(false);
        _forcing = false;
    }

    public void ApplyGate(bool open)
    {
        if (gateTrigger.IsAlive) gateTrigger.Enabled = open;
        if (gateRenderer.IsAlive)
        {
            if (open)
            {
                // Alpha is raised to at least 1, so a translucent openTint still shows opaque.
                gateRenderer.Color = openTint with { A = Math.Max(openTint.A, 1f) };
                gateRenderer.Enabled = true;
            }
            else
            {
                gateRenderer.Color = _initialColor with { A = closedAlpha };
                // A closedAlpha of 0 switches the sprite off; 0.3 leaves it faintly visible while
                // closed.
                gateRenderer.Enabled = closedAlpha > 0;
            }
        }
        if (debugLog) Log.Info("[TimedGate] " + (open ? "OPEN" : "CLOSED"));
    }
}
