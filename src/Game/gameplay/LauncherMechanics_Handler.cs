using System.Collections;

namespace Game;

/// <summary>The rocket launcher button: each press plays the launch sound and half a second later fires a rocket from the spawn point.</summary>
public class LauncherMechanics_Handler : MonoBehaviour
{
    public GameObject rocketSpawn_Point;
    public GameObject launcherButton;
    public GameObject rocket;
    public bool wasFired;
    public bool onceCall;
    public AudioSource fireRocket;
    public Collider Player;

    public void rocketLauncher_Clicked()
    {
        wasFired = true;
        onceCall = true;
        StartCoroutine(Launch());
    }

    IEnumerator Launch()
    {
        if (fireRocket != null) fireRocket.Play();
        yield return new WaitForSeconds(0.5f);
        if (rocket == null || rocketSpawn_Point == null)
        {
            Debug.LogError("LauncherMechanics_Handler: a rocket template and a spawn point are needed to fire.");
            yield break;
        }
        Instantiate(rocket, rocketSpawn_Point.transform.position, rocket.transform.rotation);
    }
}
