namespace Engine.UI;

/// <summary>The vector pictures an <see cref="Icon"/> can show.</summary>
public enum IconKind
{
    None,
    Coin, Lock, Star, Check, Play, Gear, Back, Pause, Home, Restart, MusicNote, MusicOff, Speaker, SpeakerOff,
    Close, ChevronLeft, ChevronRight, Video, Grid, Cart, Power, Plus, Trophy,
    Jump, Punch, Kick, Run, Car,
}
