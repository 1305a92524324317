namespace GyrodialApp;

/// <summary>Grows a dialog's card with its body text, between a least and a greatest height.</summary>
public sealed class DialogFit : Component
{
    RectTransform? card;
    Text? body;
    // Breathing room between the body text and the title block and buttons.
    const float Margin = 36;

    float chrome, min, max;
    string last = "\0";
    float lastWidth = -1;

    /// <summary>Fits <paramref name="card"/> to <paramref name="body"/> from now on.</summary>
    /// <param name="card">The dialog's card, whose height changes.</param>
    /// <param name="body">The body text the height follows.</param>
    /// <param name="chromeHeight">Height of everything on the card but the body text.</param>
    /// <param name="minHeight">The card is never lower than this.</param>
    /// <param name="maxHeight">The card is never taller than this.</param>
    public void Setup(RectTransform card, Text body, float chromeHeight, float minHeight, float maxHeight)
    {
        this.card = card;
        this.body = body;
        chrome = chromeHeight;
        min = minHeight;
        max = maxHeight;
    }

    protected override void LateUpdate()
    {
        if (card == null || body == null || body.RectTransform == null) return;
        float width = body.RectTransform.Rect.Width;
        if (body.Value == last && width == lastWidth) return;
        last = body.Value;
        lastWidth = width;
        float h = Math.Clamp(body.PreferredHeight + chrome + Margin, min, max);
        card.SizeDelta = new Vector2(card.SizeDelta.X, h);
    }
}
