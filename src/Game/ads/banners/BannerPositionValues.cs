namespace Game;

/// <summary>Where a banner panel and its "AD" label are drawn: top-left corners in screen pixels, y down.</summary>
[Serializable]
public class BannerPositionValues
{
    public float posX;
    public float posY;
    public float labelX;
    public float labelY;
}
