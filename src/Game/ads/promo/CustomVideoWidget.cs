using Engine.Video;

namespace Game;

/// <summary>One advert of a video widget: its clip and the store ids it leads to.</summary>
[Serializable]
public class CustomVideoWidget
{
    public VideoClip videoClip;
    public string bundleId;
    public string appId;
}
