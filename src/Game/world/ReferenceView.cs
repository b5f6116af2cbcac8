namespace Game.World;

/// <summary>
/// The reference camera's view: while its object is active it frames the level's cut-scene focus (the object
/// named <see cref="focusName"/>) from a little way off and takes over the screen from the player's camera,
/// which it gives back when the object is deactivated again. The object starts active, so the level handler
/// finds it as the scene comes to life, and puts itself away on its first frame until a cut-scene calls it.
/// </summary>
public class ReferenceView : MonoBehaviour
{
    public string focusName = "CutsceneFocus";
    public Vector3 offset = new(-9f, 5f, -9f);
    Camera _main;
    bool _armed;

    public override void Start()
    {
        _armed = true;
        gameObject.SetActive(false);
    }

    public override void OnEnable()
    {
        if (!_armed) return;
        var focus = GameObject.Find(focusName);
        if (focus != null)
        {
            var at = focus.transform.position;
            var off = focus.transform.rotation * offset;
            transform.position = at + off;
            transform.rotation = Quaternion.LookRotation(at + Vector3.up * 2.5f - transform.position);
        }
        _main = null;
        foreach (var c in FindObjectsOfType<Camera>())
            if (c.gameObject != gameObject && c.CompareTag("MainCamera") && c.enabled) { _main = c; break; }
        if (_main != null) _main.enabled = false;
    }

    public override void OnDisable()
    {
        if (_main != null) _main.enabled = true;
        _main = null;
    }
}
