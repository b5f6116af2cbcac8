using Engine.UI;

namespace Game;

/// <summary>A dialogue line that, when it starts, puts its speaker's face in the banner's portrait and its speaker's name above it.</summary>
public class DialogueLine : MonoBehaviour
{
    public SpeakerPortrait portrait;
    public Text speakerName;
    public SpeakerPortrait.Speaker speaker;

    public override void OnEnable()
    {
        if (portrait != null) portrait.speaker = speaker;
        if (speakerName != null) speakerName.text = SpeakerPortrait.NameOf(speaker);
    }
}
