namespace Game;

/// <summary>One promoted game of the studio, as a stored data asset: its store art, texts and store ids.</summary>
public class CrossPromoCreater : ScriptableObject
{
    public Texture2D sprite_Icon;
    public Texture2D sprite_Icon_IOS;
    /// <summary>The dialog's background; none uses the promotional picture instead.</summary>
    public Texture2D sprite_BG;
    public Texture2D sprite_Promo;
    public string game_Title;
    public string game_Discription;
    public string bundle_Id;
    public string ios_GameID;
    public float ratings_Android;
    public float ratings_IOS;
    /// <summary>Written on every show with the variant asked for.</summary>
    public bool isRewarded;
}
