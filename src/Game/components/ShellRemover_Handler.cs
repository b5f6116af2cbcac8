using System.Collections;

namespace Game;

/// <summary>An ejected shell: kicked forward once by its rigid body, gone half a second later.</summary>
public class ShellRemover_Handler : MonoBehaviour
{
    public override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) Debug.LogError($"ShellRemover_Handler on '{name}' needs a Rigidbody on the same object.");
        else body.AddForce(transform.forward * Random.Range(40, 70));
        StartCoroutine(RemoveLater());
    }

    IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }
}
