namespace Game;

/// <summary>
/// Fills the cross-promotion's list of games once their store art is painted, so the boot scene's first frame does
/// not wait for the painting: until then the list is empty, which every reader takes as "nothing to promote".
/// The list object stays the same, so a widget that took it early sees the games arrive.
/// </summary>
public class PromoCardsLoader : MonoBehaviour
{
    public CrossPromoManager promo;

    public override void Update()
    {
        if (!PromoArt.PaintedOrNotStarted) return;
        if (promo != null)
        {
            promo.crossPromos ??= new List<CrossPromoCreater>();
            promo.crossPromos.AddRange(PromoGames.LoadCards());
        }
        Destroy(this);
    }
}
