using System.Text;

namespace Game;

/// <summary>
/// Diagnostic: says hello and lists the mesh renderers of its object and its children in the log, one name a
/// line. Our characters are built from rigid parts, so there are no skinned meshes or blend shapes to list.
/// </summary>
public class Test : MonoBehaviour
{
    public override void Start()
    {
        Debug.LogWarning("hello");
        var text = new StringBuilder();
        // A blend shape would follow its renderer as "    {0}\n"; the engine's meshes have none to list.
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true)) text.AppendFormat("{0:}\n", renderer.name);
        Debug.LogWarning(text.ToString());
    }
}
