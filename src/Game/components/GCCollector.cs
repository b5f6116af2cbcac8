namespace Game;

/// <summary>Frees what a heavy object held as soon as it is gone: unused templates, then a full collection.</summary>
public class GCCollector : MonoBehaviour
{
    public override void OnDestroy()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
