namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Lays the level cards under its object out in rows, as large as the viewport allows: it tries
/// every column count and keeps the one that gives the biggest cards with all of them in sight.
/// Only when even the smallest cards cannot all be seen does the grid grow past the viewport,
/// to be scrolled. Cards are built at <see cref="CardSize"/> and scaled, text included.
/// </summary>
public class LevelGrid : Behaviour
{
    /// <summary>The side, in reference units, the cards are built at.</summary>
    public float CardSize = 200f;
    /// <summary>The smallest side a card is shrunk to before the grid scrolls instead.</summary>
    public float MinCardSize = 130f;
    public float Gap = 20f;
    public int MaxColumns = 6;
    /// <summary>Room kept free inside the viewport's edges (for the selection's highlight).</summary>
    public float Padding = 12f;
    /// <summary>The visible area the cards must fit (the scroll view's rectangle).</summary>
    public RectTransform Viewport = null!;

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; }
    /// <summary>The cards' side of the last layout.</summary>
    public float Cell { get; private set; }

    private Vector2 laidOutFor = new(-1f, -1f);
    private int laidOutCount = -1;

    protected override void OnStart() => Arrange();

    protected override void OnAfterFrame() => Arrange();

    /// <summary>Places the cards for the viewport's current size (nothing moves when neither it nor the number of cards changed).</summary>
    public void Arrange()
    {
        int n = Transform.ChildCount;
        var view = Viewport.Size - new Vector2(2f * Padding, 2f * Padding);
        if (n == 0 || view.x <= 0f || view.y <= 0f || (view == laidOutFor && n == laidOutCount)) return;
        laidOutFor = view;
        laidOutCount = n;

        (Columns, Cell) = Choose(n, view);
        int rows = (n + Columns - 1) / Columns;
        var size = new Vector2(Columns * Cell + (Columns - 1) * Gap, rows * Cell + (rows - 1) * Gap);
        var content = GetComponent<RectTransform>()!;
        // A grid that fits sits in the middle of the view; a taller one hangs from its top to scroll.
        bool fits = size.y <= view.y;
        content.AnchorMin = content.AnchorMax = content.Pivot = fits ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f);
        content.AnchoredPosition = fits ? Vector2.zero : new Vector2(0f, -Padding);
        content.SizeDelta = size;

        float scale = Cell / CardSize;
        for (int i = 0; i < n; i++)
        {
            var card = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (card is null) continue;
            card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0f, 1f);
            card.SizeDelta = new Vector2(CardSize, CardSize);
            card.AnchoredPosition = new Vector2(i % Columns * (Cell + Gap), -(i / Columns) * (Cell + Gap));
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private (int Columns, float Cell) Choose(int n, Vector2 view)
    {
        int bestColumns = 1;
        float bestCell = 0f;
        for (int c = 1; c <= Math.Min(n, MaxColumns); c++)
        {
            int rows = (n + c - 1) / c;
            float byWidth = (view.x - (c - 1) * Gap) / c;
            float byHeight = (view.y - (rows - 1) * Gap) / rows;
            float cell = MathF.Min(CardSize, MathF.Min(byWidth, byHeight));
            // Equal sizes: the wider grid, which fills a tall view better than a thin column.
            if (cell >= bestCell - 0.01f) { bestCell = cell; bestColumns = c; }
        }
        if (bestCell >= MinCardSize) return (bestColumns, bestCell);
        // Everything in sight would be too small to read: as many columns as fit at the smallest size, and scroll.
        int columns = Math.Clamp((int)((view.x + Gap) / (MinCardSize + Gap)), 1, Math.Min(n, MaxColumns));
        return (columns, MathF.Min(CardSize, (view.x - (columns - 1) * Gap) / columns));
    }
}
