namespace Game;

/// <summary>
/// The car tutorial prompt: when the player's car drives in, the car is held still and the transform button's
/// prompt plays. Hidden at scene start once the fight tutorial has been seen.
/// </summary>
public class Tutorial_Show_Enabler : MonoBehaviour
{
    public GameObject transformButton;
    public GameObject car;

    public override void Start()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done, 0) == 1) gameObject.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.transform.root.CompareTag("PlayerCar")) return;
        var body = car != null ? car.GetComponent<Rigidbody>() : null;
        if (body != null) body.isKinematic = true;
        else Debug.LogError("Tutorial_Show_Enabler: the car has no Rigidbody to hold still.");
        var animator = transformButton != null ? transformButton.GetComponent<Animator>() : null;
        if (animator != null) animator.enabled = true;
        else Debug.LogError("Tutorial_Show_Enabler: the transform button has no Animator.");
    }
}
