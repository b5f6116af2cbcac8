namespace Game;

/// <summary>One advert of an image widget in custom mode: its picture and the store ids it leads to.</summary>
[Serializable]
public class CustomAdWidget
{
    public Texture2D adRender;
    public string bundleId;
    public string appId;
}
