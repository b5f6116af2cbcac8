using System.Globalization;
using Engine.UI;

namespace Game;

/// <summary>Frame-rate readout: the mean frames per second over each half second, on a label.</summary>
public class FPSCS : MonoBehaviour
{
    public Text FPSText;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;

    // Lifts the cap so the readout shows what the machine can do, not the default limit.
    public override void Awake() => Application.targetFrameRate = 300;

    public override void Start()
    {
        if (FPSText == null)
        {
            Debug.Log("FramesPerSecond needs a GUIText component!");
            enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    public override void Update()
    {
        timeleft -= Time.deltaTime;
        accum += Time.timeScale / Time.deltaTime;
        ++frames;
        if (timeleft <= 0f)
        {
            FPSText.text = ":FPS = " + (accum / frames).ToString("f2", CultureInfo.InvariantCulture);
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
        }
    }
}
