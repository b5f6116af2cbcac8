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

    // Every stage of the line, made when the level loads, so typing it out makes no new string at each letter.
    string[] _stages = Array.Empty<string>();
    string _stagesOf;

    public override void Awake()
    {
        typingText = GetComponent<Text>();
        if (typingText != null) sentence = typingText.text;
    }

    /// <summary>Makes the line's stages now (the level's build calls it, so a later line makes none when it starts typing).</summary>
    public void PrepareStages()
    {
        string line = sentence ?? "";
        if (_stagesOf == line) return;
        _stagesOf = line;
        _stages = new string[line.Length];
        for (int k = 0; k < line.Length; k++) _stages[k] = k == line.Length - 1 ? line : line.Substring(0, k + 1);
    }

    public override void Start()
    {
        if (typingText == null)
        {
            Debug.LogError($"Typewriter on '{name}' needs a Text on the same object.");
            return;
        }
        audioSource = GetComponent<AudioSource>();
        PrepareStages();
        typingText.text = "";
        StartCoroutine(Type());
    }

    IEnumerator Type()
    {
        bool canVoice = audioSource != null && audioClips != null && i >= 0 && i < audioClips.Length;
        if (!canVoice && sentence.Length > 0)
            Debug.LogError($"Typewriter on '{name}': no audio source or no clip at index {i}; typing without a voice clip.");
        var wait = new WaitForSeconds(typingSpeed);
        PrepareStages();
        foreach (var stage in _stages)
        {
            typingText.text = stage;
            if (canVoice) audioSource.clip = audioClips[i];
            yield return wait;
        }
        EndEvent.Invoke();
    }
}
