using Engine.UI;

namespace Game;

/// <summary>
/// Keeps a dialog's card beside the panels the ad banners stand on: where a panel in a bottom corner would cover
/// the card (a medium rectangle in a narrow window covers the level-complete dialog's home button), the card
/// moves aside and narrows, down to the width its content needs.
/// </summary>
public class KeepClearOfAdPanels : MonoBehaviour
{
    public RectTransform card;
    /// <summary>The card's width as designed, and the least it may narrow to.</summary>
    public float width, minWidth;
    const float Margin = 12f;

    public override void Start()
    {
        if (card != null && width <= 0f) width = card.sizeDelta.x;
        if (minWidth <= 0f) minWidth = width;
    }

    public override void LateUpdate()
    {
        if (card == null || width <= 0f) return;
        var canvas = card.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        if (!(k > 0f)) return;
        float canvasWidth = Screen.width / k;
        float left = Margin, right = canvasWidth - Margin;
        var panels = FindObjectOfType<BannerBgManager>();
        var ads = AdController.instance;
        if (panels != null && ads != null && ads.showBannerBackground)
        {
            // The card as designed, centred, in canvas units from the top left.
            var home = card.CanvasRect;
            float cy0 = home.y, cy1 = home.yMax, cx0 = canvasWidth * 0.5f - width * 0.5f, cx1 = canvasWidth * 0.5f + width * 0.5f;
            void Clear(bool shown, BannerPositionValues at, float w, float h)
            {
                if (!shown || at == null || !(w > 0f) || !(h > 0f)) return;
                float x0 = at.posX / k, y0 = at.posY / k, x1 = x0 + w / k, y1 = y0 + h / k;
                if (x1 <= cx0 || x0 >= cx1 || y1 <= cy0 || y0 >= cy1) return;
                // A panel reaching across the middle is a banner along an edge, not one in a corner: leave it.
                if (x0 < canvasWidth * 0.5f && x1 > canvasWidth * 0.5f) return;
                if (x1 <= canvasWidth * 0.5f) left = MathF.Max(left, x1 + Margin);
                else right = MathF.Min(right, x0 - Margin);
            }
            Clear(panels.showBannerBg, panels.bannerPos, panels.bannerWidht, panels.bannerHeight);
            Clear(panels.showAdaptiveBg, panels.adaptivePos, panels.adaptiveBannerWidht, panels.adaptiveBannerHeight);
            Clear(panels.showNativeBg, panels.nativePos, panels.nativeWidht, panels.nativeHeight);
        }
        float room = right - left;
        float w2 = Math.Clamp(room, minWidth, width);
        // Centred in the room left beside the panels, or in the window when nothing is in the way.
        float centre = room >= width ? MathF.Max(left + width * 0.5f, MathF.Min(canvasWidth * 0.5f, right - width * 0.5f)) : (left + right) * 0.5f;
        var size = new Vector2(w2, card.sizeDelta.y);
        var at2 = new Vector2(centre - canvasWidth * 0.5f, card.anchoredPosition.y);
        if (card.sizeDelta != size) card.sizeDelta = size;
        if (card.anchoredPosition != at2) card.anchoredPosition = at2;
    }
}
