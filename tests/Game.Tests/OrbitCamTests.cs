/*
 * Drives ThirdPersonOrbitCam frame by frame and checks where it settles: angle limits, obstacle
 * avoidance, easing and the choice of character. OrbitScene builds the characters and the camera
 * and fills _cam and _players; a test then sets input or targets, advances time with Tick or
 * RunSeconds and compares positions through Near. Expected reads the camera's live angles, so it
 * only makes sense after the frames have run. The angle figures rest on 60 frames per second.
 */
namespace Game.Tests;

public class OrbitCamTests : GameplayFixture
{
    ThirdPersonOrbitCam _cam;
    GameObject[] _players;

    static readonly Vector3 Start0 = new(2f, 0f, 5f);

    /// <summary>Characters at the given places, the orbit camera on them, and whatever scenery the test adds.</summary>
    void OrbitScene(Action scenery = null, params Vector3[] at)
    {
        // A params call without positions yields an empty array, not null, so the length check is
        // enough to fall back to one character.
        if (at.Length == 0) at = new[] { Start0 };
        Scene(() =>
        {
            _players = new GameObject[at.Length];
            // The index here is what a stored selection refers to: SelectedPlayer 1 means the
            // character at the second position.
            for (int i = 0; i < at.Length; i++) _players[i] = Body("Robot" + i, "Player", at[i]);
            scenery?.Invoke();
            var go = new GameObject("OrbitCamera");
            go.AddComponent<Camera>().fieldOfView = 60f;
            _cam = go.AddComponent<ThirdPersonOrbitCam>();
            _cam.player = _players.Select(p => p.transform).ToArray();
        });
    }

    /// <summary>
    /// The pivot turns with the yaw alone, while the camera offset also takes the pitch. The pitch
    /// is negated, so a positive angleV lowers the camera and tilts the view up; with both angles
    /// at zero the two offsets simply add.
    /// </summary>
    Vector3 Expected(Vector3 character, Vector3 camOffset) =>
        character + Quaternion.Euler(0f, _cam.angleH, 0f) * _cam.pivotOffset + Quaternion.Euler(-_cam.angleV, _cam.angleH, 0f) * camOffset;

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void With_no_input_and_no_scenery_the_camera_sits_behind_and_above_the_character()
    {
        OrbitScene();
        Near(Start0 + new Vector3(0f, 1.7f, -3f), _cam.transform.position);   // placed by the created hook
        // The length of the whole offset, 1.7 up and 3 back, is about 3.448; the camera keeps it
        // less half a unit, about 2.948.
        Assert.Equal(MathF.Sqrt(1.7f * 1.7f + 9f) - 0.5f, _cam.relCameraPosMag, 4);
        Tick(30);
        Assert.Equal((0f, 0f), (_cam.angleH, _cam.angleV));
        Near(Start0 + new Vector3(0f, 1.7f, -3f), _cam.transform.position);
        Assert.Equal(Quaternion.identity, _cam.transform.rotation);
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(-1f, -60f)]
    public void Holding_the_vertical_axis_stops_at_the_limits(float axis, float limit)
    {
        OrbitScene();
        Rt.Input.SetAxisOverride("Mouse Y", axis);
        // Two frames turn it 13.33°, still inside both limits, so the speed can be checked before
        // the clamp hides it.
        Tick(2);
        Assert.Equal(axis * 400f * 2f / 60f, _cam.angleV, 3);   // 400° per second at full axis
        RunSeconds(1);
        Assert.Equal(limit, _cam.angleV);
        Near(Expected(Start0, _cam.camOffset), _cam.transform.position, 0.05f);
        Rt.Input.SetAxisOverride("Mouse Y", 0f);
    }

    [Fact]
    public void A_lowered_upper_limit_holds_until_it_is_reset()
    {
        OrbitScene();
        _cam.SetMaxVerticalAngle(10f);
        Rt.Input.SetAxisOverride("Mouse Y", 1f);
        // Half a second would turn 200° unclamped, so stopping at exactly 10 shows that the
        // lowered limit is in force.
        RunSeconds(0.5);
        Assert.Equal(10f, _cam.angleV);
        _cam.ResetMaxVerticalAngle();
        RunSeconds(0.5);
        Assert.Equal(30f, _cam.angleV);
        Rt.Input.SetAxisOverride("Mouse Y", 0f);
    }

    [Fact]
    public void The_horizontal_axis_orbits_without_limit()
    {
        OrbitScene();
        Rt.Input.SetAxisOverride("Mouse X", -1f);
        RunSeconds(1.5);
        // 1.5 seconds at 400° per second gives 600°; the angle keeps accumulating and is not
        // wrapped to -240.
        Assert.Equal(-600f, _cam.angleH, 0);
        Rt.Input.SetAxisOverride("Mouse X", 0f);
        RunSeconds(1);
        Near(Expected(Start0, _cam.camOffset), _cam.transform.position, 0.01f);
    }

    [Theory]
    // near and far face of a wall behind the character (its z from the character), the camera offset z found
    [InlineData(-2.4f, -2.1f, -2f)]
    [InlineData(-2.9f, -2.6f, -2.5f)]
    [InlineData(-3.6f, -3.2f, -3f)]      // a wall beyond the camera changes nothing
    [InlineData(-0.45f, -0.3f, 0f)]     // nothing is clear: the last step tested, at the pivot, is taken
    public void A_wall_behind_the_character_pulls_the_camera_in_by_half_metre_steps(float far, float near, float foundZ)
    {
        // near is the less negative face, so near - far is the positive thickness. With faces at
        // -2.4 and -2.1 the steps -3 and -2.5 lie behind the wall and -2 is the first in front of
        // it; with -2.9 and -2.6, -2.5 is already clear.
        OrbitScene(() => Box("Wall", Start0 + new Vector3(0f, 1.5f, (far + near) / 2f), new Vector3(6f, 3f, near - far), trigger: false));
        RunSeconds(1.5);
        Near(Expected(Start0, new Vector3(0f, 0.7f, foundZ)), _cam.transform.position, 0.01f);
        Assert.Equal(foundZ, _cam.smoothCamOffset.z, 2);
        // The search moves only the smoothed offset; the target stays at full distance, so the
        // wall does not overwrite the wanted view.
        Assert.Equal(-3f, _cam.targetCamOffset.z);
    }

    [Fact]
    public void Trigger_volumes_never_block_the_view()
    {
        OrbitScene(() =>
        {
            // Zone fills z from -2 to -1, across the line of sight, and Marker surrounds the
            // camera's own place at -3, so both ways of being blocked are covered.
            Box("Zone", Start0 + new Vector3(0f, 1.5f, -1.5f), new Vector3(6f, 3f, 1f), trigger: true);
            Box("Marker", Start0 + new Vector3(0f, 1.5f, -3f), new Vector3(1f, 3f, 1f), trigger: true);
        });
        RunSeconds(1);
        Near(Expected(Start0, _cam.camOffset), _cam.transform.position);
    }

    [Fact]
    public void A_positive_target_offset_skips_the_search_even_behind_scenery()
    {
        // The pillar spans z from 0.5 to 0.7, between the pivot and the camera's target at z 1,
        // where a search would have met it.
        OrbitScene(() => Box("Pillar", Start0 + new Vector3(0f, 1.5f, 0.6f), new Vector3(2f, 3f, 0.2f), trigger: false));
        var front = new Vector3(0.3f, 0.5f, 1f);
        _cam.SetTargetOffsets(new Vector3(0f, 1.2f, 0f), front);
        RunSeconds(1.5);
        Near(front, _cam.smoothCamOffset);
        // Both angles are still zero, so pivot and offset add without rotation: 1.2 + 0.5 puts the
        // camera 1.7 up.
        Near(Start0 + new Vector3(0f, 1.2f, 0f) + front, _cam.transform.position, 0.01f);
        _cam.ResetTargetOffsets();
        RunSeconds(1.5);
        Near(Expected(Start0, _cam.camOffset), _cam.transform.position, 0.01f);
    }

    [Fact]
    public void The_camera_eases_its_height_and_field_of_view_towards_the_targets()
    {
        OrbitScene();
        _cam.SetYCamOffset(2f);
        _cam.SetFOV(40f);
        Tick();
        // After one frame the height must lie strictly between old and new value: it has started
        // moving but has not jumped.
        Assert.True(_cam.smoothCamOffset.y > 0.7f && _cam.smoothCamOffset.y < 2f);
        float fov = _cam.GetComponent<Camera>().fieldOfView;
        Assert.True(fov < 60f && fov > 59f);   // eased by the frame time, slowly
        RunSeconds(2);
        Assert.Equal(2f, _cam.smoothCamOffset.y, 3);
        _cam.ResetFOV();
        Assert.Equal(60f, _cam.targetFOV);
        // A magnitude of zero for the configured pivot means that the eased pivot has come to rest
        // on it.
        Assert.Equal(0f, _cam.getCurrentPivotMagnitude(_cam.pivotOffset), 4);
    }

    [Fact]
    public void Changing_the_selected_character_switches_the_camera_on_the_next_frame()
    {
        var second = new Vector3(-10f, 0f, 20f);
        OrbitScene(null, Start0, second);
        Tick(5);
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 1);
        Tick();
        // The characters stand about 19 units apart, and one frame must close that gap to within a
        // thousandth, so a switch jumps instead of easing.
        Near(second + new Vector3(0f, 1.7f, -3f), _cam.transform.position);
    }

    [Fact]
    public void The_camera_follows_a_moving_character()
    {
        OrbitScene();
        Walk(_players[0], new Vector3(3f, 0f, 0f));
        RunSeconds(1);
        Near(_players[0].transform.position + new Vector3(0f, 1.7f, -3f), _cam.transform.position);
        // Guards the check above, which would also pass if the character had stood still; at 3
        // units per second it should be near x = 5.
        Assert.True(_players[0].transform.position.x > 4.5f);
    }

    [Fact]
    public void A_stored_selection_with_no_character_is_reported_once_and_the_camera_holds()
    {
        // Only index 0 exists in this scene, so 4 selects nobody. It is stored before the scene is
        // built so that the camera meets it from its first placement.
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 4);
        ExpectedErrors = 1;
        OrbitScene();
        Tick(10);
        Assert.Equal(Vector3.zero, _cam.transform.position);
    }
}
