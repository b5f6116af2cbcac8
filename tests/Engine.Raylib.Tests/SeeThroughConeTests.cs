using Engine.Rendering;
using NVec3 = System.Numerics.Vector3;

namespace Engine.Raylib.Tests;

/// <summary>
/// The pass sends only the draws that may reach into the see-through cone through the program that dithers it away;
/// a draw wrongly left out would stand whole between the camera and the player, so the test must never say no
/// where the shader would fade a pixel.
/// </summary>
public class SeeThroughConeTests
{
    // The camera 8 m behind and 4 m above a robot whose chest is at (0, 1.2, 0), as the follow camera stands.
    static readonly Vector3 Eye = new(0f, 4f, -8f);
    static readonly SeeThrough Robot = new() { point = new Vector3(0f, 1.2f, 0f), radius = 1.3f, margin = 0.9f, floor = 0.3f };

    /// <summary>How much the lit shader fades a pixel at that world point: its own formula, worked out here.</summary>
    static float Fade(in SeeThroughCone cone, Vector3 world)
    {
        var f = ZFlip.Point(world) - ZFlip.Point(Eye);
        var axis = new NVec3(cone.Axis.X, cone.Axis.Y, cone.Axis.Z);
        float along = NVec3.Dot(f, axis);
        if (!(along < cone.Axis.W && f.Y > cone.Shape.Y)) return 0f;
        float off = (f.LengthSquared() - along * along) / MathF.Max(cone.Shape.X * along * along, 1e-6f);
        float t = Math.Clamp((off - 0.35f) / 0.65f, 0f, 1f);
        float smooth = t * t * (3f - 2f * t);
        return (1f - smooth) * Math.Clamp((cone.Axis.W - along) * cone.Shape.Z, 0f, 1f) * 0.9f;
    }

    static bool MayFade(in SeeThroughCone cone, Vector3 center, float radius, float top = float.NaN)
        => cone.MayFade(ZFlip.Point(center), radius, float.IsNaN(top) ? center.y + radius : top);

    // Each draw as its bounding sphere and the top of its bounding box.
    [Theory]
    [InlineData("a tree trunk halfway between the camera and the robot", 0f, 2.5f, -4f, 1f, 3.5f, true)]
    [InlineData("a lamp post just off the line of sight", 0.6f, 2.5f, -5f, 0.4f, 2.9f, true)]
    [InlineData("a house well to the side of the line", 6f, 3f, -4f, 2f, 5f, false)]
    [InlineData("a wall behind the robot", 0f, 2f, 3f, 1.5f, 3.5f, false)]
    [InlineData("the robot itself, inside the margin", 0f, 1f, 0f, 0.5f, 1.5f, false)]
    [InlineData("a kerb under the line, below the floor", 0f, 0.1f, -4f, 0.15f, 0.25f, false)]
    [InlineData("a shadow lying flat on the ground right under the line", 0f, 0.03f, -3f, 1.2f, 0.03f, false)]
    [InlineData("a sphere round the camera", 0f, 4f, -8f, 0.5f, 4.5f, true)]
    public void A_draw_takes_the_dithering_program_only_where_it_may_reach_into_the_cone(string what, float x, float y, float z, float radius, float top, bool fades)
    {
        var cone = SeeThroughCone.Of(Robot, Eye);
        Assert.True(MayFade(cone, new Vector3(x, y, z), radius, top) == fades, what);
    }

    [Fact]
    public void Wherever_the_shader_fades_a_pixel_its_draw_is_sent_through_the_dithering_program()
    {
        var rng = new System.Random(5);
        var cone = SeeThroughCone.Of(Robot, Eye);
        // Spheres all round the scene, big and small; points through each, from the centre to the surface.
        for (int n = 0; n < 3000; n++)
        {
            var c = new Vector3((float)rng.NextDouble() * 12f - 6f, (float)rng.NextDouble() * 8f - 1f, (float)rng.NextDouble() * 16f - 12f);
            float r = (float)Math.Pow(rng.NextDouble(), 2) * 4f + 0.05f;
            float top = c.y + r * (float)rng.NextDouble();
            if (MayFade(cone, c, r, top)) continue;
            for (int k = 0; k < 200; k++)
            {
                var d = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
                if (d.sqrMagnitude > 1f) continue;
                var p = c + d * r;
                if (p.y > top) continue;
                Assert.True(Fade(cone, p) <= 0f, $"{p} fades by {Fade(cone, p)}, in a sphere of {r} m round {c} (top {top}) sent through the plain program");
            }
        }
    }

    [Fact]
    public void Without_a_point_to_keep_in_view_nothing_takes_the_dithering_program()
    {
        var none = SeeThroughCone.Of(default, Eye);
        Assert.False(none.IsActive);
        Assert.False(MayFade(none, new Vector3(0f, 2.5f, -4f), 1f));
        // A point at the eye itself has no line to fade along.
        var atEye = SeeThroughCone.Of(new SeeThrough { point = Eye, radius = 1.3f }, Eye);
        Assert.False(MayFade(atEye, new Vector3(0f, 2.5f, -4f), 1f));
    }
    // The follow camera's view: looking at the robot, 60 degrees high at 16:9.
    const float Fov = 60f, Aspect = 16f / 9f;
    static readonly Vector3 AtRobot = Robot.point - Eye;

    static bool MayFadeBox(in SeeThroughCone cone, Vector3 center, Vector3 half)
        => cone.MayFade(ZFlip.Point(center), new NVec3(half.x, half.y, half.z));

    /// <summary>Whether a world point lies inside the view's pyramid from <see cref="Eye"/> looking along <paramref name="forward"/>.</summary>
    static bool InView(Vector3 forward, Vector3 p)
    {
        var look = Quaternion.LookRotation(forward);
        var local = Quaternion.Inverse(look) * (p - Eye);
        if (!(local.z > 0.05f)) return false;
        float t = MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        return MathF.Abs(local.y) <= local.z * t && MathF.Abs(local.x) <= local.z * t * Aspect;
    }

    // Each draw as its bounding box: centre and half size.
    [Theory]
    [InlineData("a block of town beside the line, whose sphere reaches it", 8f, 4f, -4f, 6f, 4f, 6f, false)]
    [InlineData("a long wall across the line of sight", 0f, 2f, -4f, 10f, 2f, 0.3f, true)]
    [InlineData("a block of town the camera stands in", 0f, 5f, -5f, 20f, 5f, 20f, true)]
    [InlineData("the ground of that block, below the floor", 0f, 0f, -5f, 20f, 0.05f, 20f, false)]
    [InlineData("a block behind the camera, out of view", 0f, 4f, -16f, 6f, 4f, 4f, false)]
    [InlineData("a block beyond the robot", 0f, 4f, 8f, 6f, 4f, 4f, false)]
    public void A_box_takes_the_dithering_program_only_where_it_may_reach_into_the_cone(string what, float x, float y, float z, float hx, float hy, float hz, bool fades)
    {
        var cone = SeeThroughCone.Of(Robot, Eye, AtRobot, Fov, Aspect);
        Assert.True(MayFadeBox(cone, new Vector3(x, y, z), new Vector3(hx, hy, hz)) == fades, what);
    }

    [Fact]
    public void A_view_turned_from_the_line_keeps_the_far_side_of_the_cone_behind_the_eye()
    {
        // Looking back past the camera's own shoulder, the cone opening behind the eye is in view: a box there may fade.
        var behind = new Vector3(0f, 4f, -16f);
        var half = new Vector3(6f, 4f, 4f);
        var away = SeeThroughCone.Of(Robot, Eye, Eye - Robot.point, Fov, Aspect);
        Assert.True(MayFadeBox(away, behind, half), "the far side is in view");
        // Without knowing the view, nothing behind the eye is left out either.
        var unknown = SeeThroughCone.Of(Robot, Eye);
        Assert.True(MayFadeBox(unknown, behind, half), "no view given");
    }

    [Fact]
    public void Wherever_the_shader_fades_a_pixel_in_view_its_box_is_sent_through_the_dithering_program()
    {
        var rng = new System.Random(7);
        // The camera looking at the robot and turned from it by up to about 40 degrees, boxes of every shape all round.
        for (int v = 0; v < 12; v++)
        {
            var forward = AtRobot.normalized + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 1.4f * (v / 11f);
            var cone = SeeThroughCone.Of(Robot, Eye, forward, Fov, Aspect);
            for (int n = 0; n < 600; n++)
            {
                var c = new Vector3((float)rng.NextDouble() * 24f - 12f, (float)rng.NextDouble() * 8f - 1f, (float)rng.NextDouble() * 28f - 20f);
                var h = new Vector3((float)Math.Pow(rng.NextDouble(), 2) * 10f + 0.05f, (float)Math.Pow(rng.NextDouble(), 2) * 5f + 0.02f, (float)Math.Pow(rng.NextDouble(), 2) * 10f + 0.05f);
                if (MayFadeBox(cone, c, h)) continue;
                for (int k = 0; k < 200; k++)
                {
                    var p = c + new Vector3(h.x * ((float)rng.NextDouble() * 2f - 1f), h.y * ((float)rng.NextDouble() * 2f - 1f), h.z * ((float)rng.NextDouble() * 2f - 1f));
                    if (!InView(forward, p)) continue;
                    Assert.True(Fade(cone, p) <= 0f, $"{p} in view fades by {Fade(cone, p)}, in a box of {h} round {c} sent through the plain program");
                }
            }
        }
    }
}
