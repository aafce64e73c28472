/*
 * Turns the touches read at each UpdateCamera call into small changes of the camera's orthographic
 * size and position. InitCamera sets the limits that UpdateCamera clamps to. The first call with
 * two fingers down only records a baseline; later calls measure the pinch against the call before.
 */
using System.Numerics;
using Penvale.Engine;

namespace Session;

/// <summary>
/// Two-finger pinch zoom and pan for a camera, within bounds. Nothing in the game drives it: the play camera
/// is placed by the level session's framing alone.
/// </summary>
public sealed class CameraController : Component
{
    public float moveSpeed = 0.01f;
    public float minX = -10f, maxX = 10f, minY = -10f, maxY = 10f;
    public float zoomSpeed = 0.5f;
    /// <summary>The largest orthographic size.</summary>
    public float minZoom = 5f;
    /// <summary>The smallest orthographic size.</summary>
    public float maxZoom = 2.5f;
    public bool enableMouseControl = true;
    public float mouseZoomSpeed = 0.5f;
    private Camera? cam;
    private float initialDistance;
    private Vector2 initialPosition;
    public Vector2 InitialPosition => initialPosition;
    private bool touching;

    protected override void OnCreate() => cam = GetComponent<Camera>();

    /// <summary>
    /// The limits are centred on the world origin: an originalSize of 6 allows sizes 4 to 6, and a
    /// boundX of 20 allows x from -10 to 10. A negative argument would put a lower limit above its
    /// upper one, and Math.Clamp throws on that.
    /// </summary>
    public void InitCamera(float originalSize, float boundX, float boundY)
    {
        minZoom = originalSize;
        maxZoom = originalSize / 1.5f;
        minX = -boundX / 2f; maxX = boundX / 2f;
        minY = -boundY / 2f; maxY = boundY / 2f;
        if (cam is not null) cam.OrthographicSize = Math.Clamp(cam.OrthographicSize, maxZoom, minZoom);
    }

    public void UpdateCamera()
    {
        if (cam is null || Input.TouchCount != 2) { touching = false; return; }
        var ta = Input.GetTouch(0);
        var tb = Input.GetTouch(1);
        var a = ta.Position;
        var b = tb.Position;
        float dist = Vector2.Distance(a, b);
        // A finger swapped between two calls leaves the count at 2, so a Began phase also restarts
        // the baseline; otherwise the zoom would jump.
        if (!touching || ta.Phase == TouchPhase.Began || tb.Phase == TouchPhase.Began)
        {
            touching = true;
            initialDistance = dist;
            initialPosition = cam.Transform.Position;
            return;
        }
        if (initialDistance > 0f && dist > 0f)
        {
            // Fingers spreading from 100 to 125 at size 5 give a target of 4, approached only by
            // the fraction zoomSpeed * DeltaTime.
            float target = Math.Clamp(cam.OrthographicSize / (dist / initialDistance), maxZoom, minZoom);
            cam.OrthographicSize += (target - cam.OrthographicSize) * Math.Clamp(zoomSpeed * Time.DeltaTime, 0f, 1f);
        }
        initialDistance = dist;
        var mid = cam.ScreenToWorld((a + b) / 2f);
        var p = cam.Transform.Position;
        // Closes a fixed share of the gap per call, 1% at the default moveSpeed, regardless of
        // frame time.
        p += (mid - p) * Math.Clamp(moveSpeed, 0f, 1f);
        cam.Transform.Position = new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY));
    }
}
