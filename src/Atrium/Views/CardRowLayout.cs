using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// A header over a row of square cards, each with its button under it and a dial in it, in the
/// middle of the screen: the cards as large as they were made, or smaller where the screen has
/// less room, with everything in them following.
/// </summary>
public sealed class CardRowLayout : Component
{
    public RectTransform? header;
    public RectTransform[] cards = Array.Empty<RectTransform>();
    public RectTransform[] buttons = Array.Empty<RectTransform>();
    public RectTransform[] dials = Array.Empty<RectTransform>();
    public DialKnob[] knobs = Array.Empty<DialKnob>();

    public float cardSide = 300f, gap = 24f, headerHeight = 56f, headerGap = 42f, buttonHeight = 52f, buttonGap = 6f;

    /// <summary>The dial's diameter as a share of its card's side.</summary>
    public float dialShare = 250f / 300f;

    /// <summary>What the chooser leaves free of the screen at every side.</summary>
    public float margin = 24f;

    protected override void OnEnabled() => Arrange();

    protected override void OnFrame() => Arrange();

    public void Arrange()
    {
        int n = cards.Length;
        if (n == 0 || cards[0].Canvas is not { } canvas) return;
        var room = canvas.ReferenceSize - new Vector2(2 * margin);
        float side = MathF.Min(cardSide, MathF.Min((room.X - (n - 1) * gap) / n, room.Y - headerHeight - headerGap - buttonGap - buttonHeight));
        side = MathF.Max(side, 48f);
        float rowWidth = n * side + (n - 1) * gap;
        // The cards stay in the middle of the screen while the header above and the buttons below fit.
        float above = side / 2 + headerGap + headerHeight, below = side / 2 + buttonGap + buttonHeight;
        float y = Math.Clamp(0f, -room.Y / 2 + below, MathF.Max(-room.Y / 2 + below, room.Y / 2 - above));
        float left = -rowWidth / 2 + side / 2;
        for (int k = 0; k < n; k++)
        {
            var at = new Vector2(left + k * (side + gap), y);
            cards[k].Place(new Vector2(0.5f, 0.5f), at, new Vector2(side, side));
            if (k < buttons.Length) buttons[k].Place(new Vector2(0.5f, 0.5f), at - new Vector2(0f, side / 2 + buttonHeight / 2 + buttonGap), new Vector2(side, buttonHeight));
            float dial = side * dialShare;
            if (k < dials.Length) dials[k].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(dial, dial));
            if (k < knobs.Length) knobs[k].radius = dial / 2;
        }
        header?.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y + side / 2 + headerGap + headerHeight / 2), new Vector2(rowWidth, headerHeight));
    }
}
