using Engine.UI;

namespace Game;

/// <summary>Fades the loading picture out once started: alpha falls by 0.1 per scaled second, and nothing stops it at zero.</summary>
public class LoadingScript : MonoBehaviour
{
    public Image Loading;
    public bool isloadingactive;

    public override void Update()
    {
        if (!isloadingactive || Loading == null) return;
        var c = Loading.color;
        c.a -= 0.1f * Time.deltaTime;
        Loading.color = c;
    }

    public void LoadingTranspaernt() => isloadingactive = true;
}
