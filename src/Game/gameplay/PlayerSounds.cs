using ThirdPerson;

namespace Game;

/// <summary>The player's own sounds through the sound manager: the swish of a punch or a kick as it starts, a rush of air when knocked down.</summary>
public class PlayerSounds : MonoBehaviour
{
    public ThirdPersonController controller;

    PlayerState _last;

    public override void Awake()
    {
        if (controller == null) controller = GetComponent<ThirdPersonController>();
    }

    public override void Update()
    {
        if (controller == null) return;
        var now = controller.state;
        if (now == _last) return;
        _last = now;
        var sounds = soundManager.instance;
        if (sounds == null) return;
        if (now == PlayerState.Punching) sounds.playEffectSound(ClipLibrary.Punch);
        else if (now == PlayerState.Kicking) sounds.playEffectSound(ClipLibrary.Kick);
        else if (now == PlayerState.KnockedDown) sounds.playEffectSound(ClipLibrary.Whoosh);
    }
}
