using System.Collections;
using Engine.Events;
using Engine.UI;

namespace Game;

/// <summary>Types its label's scene text out again one character at a time, then raises <see cref="EndEvent"/>.</summary>
public class Typewriter : MonoBehaviour
{
    public Text typingText;
    public string sentence;
    public int index;
    public float typingSpeed;
    public AudioSource audioSource;
    public AudioClip[] audioClips;
    public int i;
    public UnityEvent EndEvent = new();

    public override void Awake()
    {
        typingText = GetComponent<Text>();
        if (typingText != null) sentence = typingText.text;
    }

    public override void Start()
    {
        if (typingText == null)
        {
            Debug.LogError($"Typewriter on '{name}' needs a Text on the same object.");
            return;
        }
        audioSource = GetComponent<AudioSource>();
        typingText.text = "";
        StartCoroutine(Type());
    }

    IEnumerator Type()
    {
        bool canVoice = audioSource != null && audioClips != null && i >= 0 && i < audioClips.Length;
        if (!canVoice && sentence.Length > 0)
            Debug.LogError($"Typewriter on '{name}': no audio source or no clip at index {i}; typing without a voice clip.");
        var wait = new WaitForSeconds(typingSpeed);
        foreach (char letter in sentence)
        {
            typingText.text += letter;
            if (canVoice) audioSource.clip = audioClips[i];
            yield return wait;
        }
        EndEvent.Invoke();
    }
}
