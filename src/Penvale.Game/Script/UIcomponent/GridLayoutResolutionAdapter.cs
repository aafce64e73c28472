/*
 * Sets the cell size of the grid on its own object, either by sharing the container's width among
 * a fixed number of columns or by scaling the grid's first sizes with the screen. OnCreate records
 * those first sizes, OnStart does the first layout, and OnUpdate repeats it when the size its mode
 * depends on has moved. UpdateLayout picks the calculation from layoutMode; the setters store a
 * value and lay out again only if the current mode uses it.
 */
using System.Globalization;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Services;

/// <summary>
/// Fits the cells of a grid layout on the same object: to the container's width with a fixed column
/// count (responsive), or scaled with the screen against a reference resolution.
/// </summary>
public sealed class GridLayoutResolutionAdapter : Component, IUiRectChanged
{
    public enum LayoutMode { Responsive = 0, Resolution = 1 }
    public enum ScaleMode { Width = 0, Height = 1, Min = 2, Max = 3 }

    public LayoutMode layoutMode = LayoutMode.Responsive;
    /// <summary>
    /// ApplyResponsiveLayout divides by this, so it must be at least 1; SetColumns enforces that, a
    /// direct write does not.
    /// </summary>
    public int columns = 3;
    /// <summary>
    /// Width over height. OnCreate replaces it with the ratio of the grid's own cells, so a value
    /// meant to last has to be set after that.
    /// </summary>
    public float aspectRatio = 1f;
    /// <summary>
    /// Replaced in OnCreate by the root canvas scaler's reference when that scaler scales with the
    /// screen size.
    /// </summary>
    public Vector2 referenceResolution = UiKit.Reference;
    public ScaleMode scaleMode = ScaleMode.Min;
    public bool scaleSpacing = true;
    public bool showDebugLog;

    private GridLayout? gridLayoutGroup;
    private RectBox? rectTransform;
    /// <summary>
    /// Taken once in OnCreate. Scaling starts from these and not from the grid's current values, so
    /// repeated calls do not compound.
    /// </summary>
    private Vector2 originalCellSize;
    private Vector2 originalSpacing;
    private Vector2 lastScreenSize;
    private Vector2 lastContainerSize;
    private CanvasScaler? canvasScaler;

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
    private static Vector2 ScreenSize => new(Engine.Current.Screen.Width, Engine.Current.Screen.Height);

    protected override void OnCreate()
    {
        gridLayoutGroup = GetComponent<GridLayout>();
        if (gridLayoutGroup is null)
        {
            Log.Error("[GridLayoutResolutionAdapter] 未找到 GridLayout 组件！");
            Enabled = false;
            return;
        }
        rectTransform = GetComponent<RectBox>();
        if (rectTransform is null)
        {
            Log.Error("[GridLayoutResolutionAdapter] 未找到 RectBox 组件！");
            Enabled = false;
            return;
        }
        originalCellSize = gridLayoutGroup.CellSize;
        originalSpacing = gridLayoutGroup.Spacing;
        // A cell height near zero would make the division meaningless. Cells of 200 x 100 give 2.
        if (originalCellSize.Y > 0.001f)
        {
            aspectRatio = originalCellSize.X / originalCellSize.Y;
            if (showDebugLog) Log.Info(F("[GridLayoutResolutionAdapter] 自动计算宽高比: {0:F3} (原始尺寸: {1})", aspectRatio, originalCellSize));
        }
        else
        {
            aspectRatio = 1f;
            if (showDebugLog) Log.Warning("[GridLayoutResolutionAdapter] 原始单元格高度为0或太小，使用默认宽高比1（正方形）");
        }
        var canvas = rectTransform.Canvas;
        canvasScaler = canvas?.RootCanvas.GetComponent<CanvasScaler>();
        if (canvasScaler is not null && canvasScaler.ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            referenceResolution = canvasScaler.ReferenceResolution;
            if (showDebugLog) Log.Info(F("[GridLayoutResolutionAdapter] 从 CanvasScaler 获取参考分辨率: {0}", referenceResolution));
        }
        // Recorded now so that the first update sees no change and leaves the first layout to
        // OnStart.
        lastScreenSize = ScreenSize;
        lastContainerSize = rectTransform.Size;
    }

    protected override void OnStart() => UpdateLayout();

    protected override void OnUpdate()
    {
        if (gridLayoutGroup is null || rectTransform is null) return;
        if (layoutMode == LayoutMode.Resolution)
        {
            var s = ScreenSize;
            // The scale depends on the screen alone, so a container resize does not matter to this
            // check.
            if (Vector2.Distance(s, lastScreenSize) >= 0.00001f) { lastScreenSize = s; ApplyResolutionScaling(); }
        }
        else
        {
            var c = rectTransform.Size;
            if (Vector2.Distance(c, lastContainerSize) >= 0.00001f) { lastContainerSize = c; UpdateLayout(); }
        }
    }

    public void OnRectSizeChanged()
    {
        if (gridLayoutGroup is null || rectTransform is null || !IsActiveAndEnabled) return;
        // The width read by the responsive layout must be current, so pending canvas work is done
        // first.
        Canvas.ForceUpdateCanvases();
        UpdateLayout();
    }

    public void UpdateLayout()
    {
        if (gridLayoutGroup is null || rectTransform is null) return;
        if (layoutMode == LayoutMode.Resolution) ApplyResolutionScaling();
        else ApplyResponsiveLayout();
    }

    private void ApplyResponsiveLayout()
    {
        var grid = gridLayoutGroup!;
        float width = rectTransform!.Rect.Width;
        // The gaps between columns and the side padding come off before the division: width 960,
        // spacing 10, padding 20 + 20 and 3 columns give (960 - 20 - 40) / 3 = 300. With an aspect
        // ratio of 1.5 the height is 200.
        float cellWidth = (width - grid.Spacing.X * (columns - 1) - (grid.Padding.Left + grid.Padding.Right)) / columns;
        var cell = new Vector2(cellWidth, cellWidth / aspectRatio);
        grid.CellSize = cell;
        // The grid must wrap at the same count the width was divided by, or the cells would no
        // longer fill the row.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        if (showDebugLog)
            Log.Info(F("[GridLayoutResolutionAdapter] 响应式布局 - 容器宽度: {0:F1}, ", width) + F("列数: {0}, 单元格大小: {1}, ", columns, cell) + F("宽高比: {0}", aspectRatio));
    }

    private void ApplyResolutionScaling()
    {
        var grid = gridLayoutGroup!;
        var screen = ScreenSize;
        float scaleX = screen.X / referenceResolution.X;
        float scaleY = screen.Y / referenceResolution.Y;
        float scale = CalculateScale(scaleX, scaleY);
        grid.CellSize = originalCellSize * scale;
        if (scaleSpacing) grid.Spacing = originalSpacing * scale;
        if (showDebugLog)
            Log.Info(F("[GridLayoutResolutionAdapter] 分辨率适配 - 屏幕: {0}x{1}, ", screen.X, screen.Y) + F("参考: {0}, 缩放比例: {1:F3}, ", referenceResolution, scale) + F("CellSize: {0}, Spacing: {1}", grid.CellSize, grid.Spacing));
    }

    /// <summary>
    /// Screen 1600 x 1200 against reference 800 x 400 gives factors 2 and 3: Width and Min return
    /// 2, Height and Max return 3. Min is also the fallback for an undefined mode.
    /// </summary>
    public float CalculateScale(float scaleX, float scaleY) => scaleMode switch
    {
        ScaleMode.Width => scaleX,
        ScaleMode.Height => scaleY,
        ScaleMode.Max => Math.Max(scaleX, scaleY),
        _ => Math.Min(scaleX, scaleY),
    };

    public void SetLayoutMode(LayoutMode mode) { layoutMode = mode; UpdateLayout(); }
    public void SetColumns(int cols) { columns = Math.Max(cols, 1); if (layoutMode == LayoutMode.Responsive) UpdateLayout(); }
    /// <summary>
    /// The floor of 0.1 keeps the cell height, which is width divided by this ratio, finite and
    /// positive.
    /// </summary>
    public void SetAspectRatio(float ratio) { aspectRatio = Math.Max(ratio, 0.1f); if (layoutMode == LayoutMode.Responsive) UpdateLayout(); }
    public void SetReferenceResolution(Vector2 resolution) { referenceResolution = resolution; if (layoutMode == LayoutMode.Resolution && gridLayoutGroup is not null) ApplyResolutionScaling(); }
    public void SetScaleMode(ScaleMode mode) { scaleMode = mode; if (layoutMode == LayoutMode.Resolution && gridLayoutGroup is not null) ApplyResolutionScaling(); }

    /// <summary>
    /// Leaves the mode and the remembered screen size alone, so the first sizes stay until the
    /// screen changes or another call lays out again.
    /// </summary>
    public void ResetToOriginal()
    {
        if (layoutMode != LayoutMode.Resolution || gridLayoutGroup is null) return;
        gridLayoutGroup.CellSize = originalCellSize;
        gridLayoutGroup.Spacing = originalSpacing;
    }
}
