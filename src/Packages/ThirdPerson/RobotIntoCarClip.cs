namespace ThirdPerson;

/// <summary>Turns a robot's fold poses into the clip "RobotIntocar": forward it folds into the car, backward it stands up.</summary>
internal static class RobotIntoCarClip
{
    public const string ClipName = "RobotIntocar";

    public static AnimationClip Create(RobotRig rig)
    {
        var keys = RobotFold.Keys(rig);
        var clip = new AnimationClip(ClipName);
        for (int part = 0; part < RobotRig.PartCount; part++)
        {
            var track = clip.Track(RobotRig.PartPaths[part]).Smooth();
            for (int k = 0; k < RobotFold.Times.Length; k++)
            {
                var pose = keys[k][part];
                track.PositionKey(RobotFold.Times[k], pose.position);
                track.RotationKey(RobotFold.Times[k], pose.rotation);
                track.ScaleKey(RobotFold.Times[k], pose.scale);
            }
        }
        clip.length = RobotFold.Length;
        return clip;
    }
}
