/*
 * Lists the promoted games and builds the card that describes each one. Register has to run first:
 * it stores a factory for each card under its CardPath, and LoadCards later asks Resources for the
 * same paths. The name constants are also the keys that PromoArt and PromoClips are called with,
 * so a new game needs an entry in Order, a case in Card and its art.
 */
namespace Game;

/// <summary>The studio's games this one promotes: their texts and store ids, stored as the cards the cross-promotion reads.</summary>
public static class PromoGames
{
    public const string CardsFolder = "Cross Promotions/Cards";
    public const string Skyline = "SkylineStunts";
    public const string Neon = "NeonDriftRacer";
    public const string Farm = "PocketFarmValley";

    /// <summary>The cards in the order the game promotes them.</summary>
    public static readonly string[] Order = { Skyline, Neon, Farm };

    /// <summary>
    /// Registration and lookups, including the one in PromoWidgets, build the path here; a path
    /// spelled out elsewhere could drift and find no card.
    /// </summary>
    public static string CardPath(string game) => CardsFolder + "/" + game;

    public static void Register(EngineRuntime rt)
    {
        foreach (var game in Order)
        {
            string g = game;
            // Hands over a factory rather than a finished card, so registering does not itself
            // request any art.
            rt.AddAsset(CardPath(g), () => Card(g));
        }
    }

    /// <summary>The stored cards, in order; a card that cannot be loaded is left out.</summary>
    public static List<CrossPromoCreater> LoadCards()
    {
        var cards = new List<CrossPromoCreater>();
        foreach (var game in Order)
        {
            var card = Resources.Load<CrossPromoCreater>(CardPath(game));
            // Skipping a missing card keeps nulls out of the list, but positions may then differ
            // from those in Order.
            if (card != null) cards.Add(card);
        }
        return cards;
    }

    public static CrossPromoCreater Card(string game)
    {
        var c = ScriptableObject.CreateInstance<CrossPromoCreater>();
        c.name = game;
        c.sprite_Icon = PromoArt.Icon(game);
        // Both platforms share one sprite object, so changing it for one changes it for the other.
        c.sprite_Icon_IOS = c.sprite_Icon;
        c.sprite_Promo = PromoArt.Promo(game);
        switch (game)
        {
            case Skyline:
                c.game_Title = "Skyline Stunts";
                c.game_Discription = "Jump from rooftop to rooftop in the wildest stunt car in town. 60 levels, daily challenges, no limits!";
                c.bundle_Id = "com.studio.skyline.stunts";
                c.ios_GameID = "1600000101";
                c.ratings_Android = 4.6f; c.ratings_IOS = 4.7f;
                c.sprite_BG = PromoArt.Background(game);
                break;
            case Neon:
                c.game_Title = "Neon Drift Racer";
                c.game_Discription = "Slide through endless neon highways, chain drifts for boost and build the fastest car of the night.";
                c.bundle_Id = "com.studio.neon.drift";
                c.ios_GameID = "1600000102";
                c.ratings_Android = 4.5f; c.ratings_IOS = 4.6f;
                c.sprite_BG = PromoArt.Background(game);
                break;
            case Farm:
                c.game_Title = "Pocket Farm Valley";
                c.game_Discription = "Grow crops, raise animals and turn a sleepy valley into the happiest farm around. Relax and build!";
                c.bundle_Id = "com.studio.pocket.farm";
                c.ios_GameID = "1600000103";
                c.ratings_Android = 4.7f; c.ratings_IOS = 4.8f;
                // No background of its own: the dialog shows the promotional picture behind it.
                c.sprite_BG = null;
                break;
            default:
                // Reached by a name in Order without a case above, so a half-added game fails
                // loudly instead of yielding a card without title or store id.
                throw new ArgumentException($"'{game}' is not one of the studio's promoted games.", nameof(game));
        }
        return c;
    }
}
