using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Menus;

/// <summary>
/// An endlessly scrolling background of four equal tiles laid out as a 2 x 2 block: the block moves at a
/// constant speed and jumps back by one tile whenever a full tile has passed, so no gap ever shows. Tile
/// positions are snapped to whole screen pixels and the tiles overlap by a pixel to hide seams.
/// </summary>
public sealed class BGMove : Component
{
    public UiImage?[] tiles = new UiImage?[4];
    public Vector2 speed = new(-30f, -20f);
    public bool pixelSnap = true;
    public float seamOverlapPx = 1f;
    public float halfPixelBias = 0.5f;

    private Canvas? _canvas;
    private RectBox[] _rts = Array.Empty<RectBox>();
    private (int col, int row)[] _cell = Array.Empty<(int, int)>();
    private float _w, _h;
    private Vector2 _scroll;

    public Vector2 Scroll => _scroll;

    /// <summary>v wrapped into (−size, 0].</summary>
    public static float WrapNeg(float v, float size)
    {
        float r = v - size * MathF.Floor(v / size);
        r = Math.Clamp(r, 0f, size);
        return r > 0f ? r - size : r;
    }

    protected override void OnCreate()
    {
        _canvas = Owner.GetComponentInParent<Canvas>();
        if (tiles is null || tiles.Length < 4 || tiles.Take(4).Any(t => t is null))
        {
            Log.Error("[BGMove] 需要指定 4 张背景图片");
            Enabled = false;
            return;
        }
        _rts = tiles.Take(4).Select(t => t!.Box).ToArray();
        _w = MathF.Abs(_rts[0].SizeDelta.X);
        _h = MathF.Abs(_rts[0].SizeDelta.Y);
        if (_h == 0f || !(_w > 0f))
        {
            Log.Error("[BGMove] tile 尺寸为 0");
            Enabled = false;
            return;
        }
        _cell = _rts.Select(r => ((int)MathF.Round(r.AnchoredPosition.X / _w, MidpointRounding.ToEven), (int)MathF.Round(r.AnchoredPosition.Y / _h, MidpointRounding.ToEven))).ToArray();
        int minCol = _cell.Min(c => c.col), minRow = _cell.Min(c => c.row);
        for (int i = 0; i < _cell.Length; i++) _cell[i] = (_cell[i].col - minCol, _cell[i].row - minRow);
        if (seamOverlapPx > 0)
            foreach (var r in _rts) r.SizeDelta += new Vector2(seamOverlapPx, seamOverlapPx);
        _scroll = Vector2.Zero;
        Step(0f);
        // Built before the screen is finished, the scale is asked again at the first frame.
        _scaleForW = -1;
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>Moves the block by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_rts.Length < 4) return;
        _scroll += speed * dt;
        float s = PixelScale();
        float ox = WrapNeg(_scroll.X >= 0 ? _scroll.X - halfPixelBias : _scroll.X + halfPixelBias, _w);
        float oy = WrapNeg(_scroll.Y >= 0 ? _scroll.Y - halfPixelBias : _scroll.Y + halfPixelBias, _h);
        if (_placed.Length != _rts.Length) _placed = new Vector2[_rts.Length];
        for (int i = 0; i < _rts.Length; i++)
        {
            var p = new Vector2(ox + _w * _cell[i].col, oy + _h * _cell[i].row);
            if (pixelSnap) p = new Vector2(MathF.Round(p.X * s, MidpointRounding.ToEven) / s, MathF.Round(p.Y * s, MidpointRounding.ToEven) / s);
            // Snapped, the block stands still on most frames: the tiles' boxes are left untouched then.
            if (p == _placed[i] && _placedOnce) continue;
            _placed[i] = p;
            _rts[i].AnchoredPosition = p;
        }
        _placedOnce = true;
    }

    // The canvas's scale follows the screen's size only (its scaler is set when the screen is built); working it
    // out climbs to the root canvas and asks its scaler, so it is kept until the screen changes size.
    private int _scaleForW = -1, _scaleForH = -1;
    private float _scale = 1f;

    private float PixelScale()
    {
        var screen = Engine.Current.Screen;
        if (screen.Width != _scaleForW || screen.Height != _scaleForH)
        {
            _scaleForW = screen.Width;
            _scaleForH = screen.Height;
            _scale = MathF.Max(_canvas?.ScaleFactor ?? 1f, 1f);
        }
        return _scale;
    }

    private Vector2[] _placed = Array.Empty<Vector2>();
    private bool _placedOnce;
}
