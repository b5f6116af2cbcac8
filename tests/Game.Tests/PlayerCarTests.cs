/*
 * Drives the transformed player through loaded gameplay scenes and checks that markers, minimap,
 * orbit camera and hazards respond to the car. Most tests start with EnterInCar, which loads a
 * level and fills _rig; the mall test does the same steps itself because it needs another scene.
 * Car and PutCar read _rig, so they work only after that. PutCar then places the car and lets the
 * game run a few frames before anything is asserted.
 */
using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The player folded into its car, in the real gameplay scene: whatever the player drives is the player.</summary>
public class PlayerCarTests : GameFixture
{
    PlayerRig _rig;

    /// <summary>
    /// The mode and level are stored before the scene loads, so the scene starts with them in
    /// place. TransformToCar only starts the change, so the loop ticks until isCarMode is set, for
    /// at most 240 frames; a transformation that never ends then fails at the isDriving check
    /// instead of hanging.
    /// </summary>
    void EnterInCar(int mode, int index)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        _rig = Object.FindObjectOfType<PlayerRig>();
        Assert.True(_rig.controller.TransformToCar());
        for (int i = 0; i < 240 && !_rig.controller.isCarMode; i++) Tick();
        Assert.True(_rig.car.isDriving);
    }

    Transform Car => _rig.car.root.transform;

    /// <summary>
    /// Moves the root to the spot, 0.05 above it, then clears the local offset and turn the car
    /// gathered while driving, so that body and root coincide again. The four ticks give the game
    /// time to notice the new place.
    /// </summary>
    void PutCar(Vector3 at, float yaw = 0f)
    {
        Car.SetPositionAndRotation(at + Vector3.up * 0.05f, Quaternion.Euler(0f, yaw, 0f));
        _rig.car.transform.localPosition = Vector3.zero;
        _rig.car.transform.localRotation = Quaternion.identity;
        Tick(4);
    }

    [Fact]
    public void Driving_through_the_markers_passes_them_in_order_and_wins_at_the_goal()
    {
        EnterInCar(2, 1);
        var markers = Object.FindObjectOfType<MinimapData>().markers;
        var robotLeftAt = _rig.transform.position;
        // Stops one short of the end because each pass also checks that the next marker has become
        // active. The last marker has no successor and is tested through the level-complete panel.
        for (int k = 0; k < markers.Length - 1; k++)
        {
            PutCar(markers[k].position);
            Assert.False(markers[k].gameObject.activeSelf, $"{markers[k].name} was not reached by the car");
            Assert.True(markers[k + 1].gameObject.activeSelf);
        }
        PutCar(markers[^1].position);
        Tick(3);
        Assert.True(Object.FindObjectOfType<GamePlayHud>().LevelComplete.activeSelf);
        // The robot waited folded where it got in; it was the car that reached the goal.
        Assert.Equal(robotLeftAt, _rig.transform.position);
    }

    [Fact]
    public void The_minimap_follows_the_car_and_turns_with_it()
    {
        EnterInCar(2, 1);
        var map = Object.FindObjectOfType<Minmap>();
        var markers = Object.FindObjectOfType<MinimapData>().markers;
        var at = markers[0].position + new Vector3(3f, 0f, 3f);
        PutCar(at, 90f);
        Tick(2);
        Assert.Equal(Car.position.x, map.transform.position.x, 2);
        Assert.Equal(Car.position.z, map.transform.position.z, 2);
        Assert.Equal(80f, map.transform.position.y, 2);
        Assert.Same(Car, map.followed);
        // Back on foot, the map follows the robot again.
        Assert.True(_rig.controller.TransformToRobot());
        for (int i = 0; i < 120 && _rig.controller.isCarMode; i++) Tick();
        Tick(2);
        Assert.Same(_rig.transform, map.followed);
        Assert.Equal(_rig.transform.position.x, map.transform.position.x, 2);
    }

    [Fact]
    public void In_the_mall_the_orbit_camera_keeps_the_car_in_view()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 4);
        Rt.LoadSceneNow("GamePlay 3- ShoppingMall");
        Tick(3);
        _rig = Object.FindObjectOfType<PlayerRig>();
        Assert.True(_rig.controller.TransformToCar());
        for (int i = 0; i < 240 && !_rig.controller.isCarMode; i++) Tick();
        PutCar(new Vector3(0f, 0f, 30f));
        Tick(90);
        var cam = Object.FindObjectOfType<ThirdPersonOrbitCam>().transform;
        Assert.InRange(Vector3.Distance(cam.position, Car.position), 1f, 7f);
    }

    [Fact]
    public void A_hazard_the_car_drives_into_fails_the_level()
    {
        EnterInCar(2, 0);
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var hazard = Object.FindObjectsOfType<LEvelFail>().First().transform;
        var back = hazard.position - hazard.forward * 6f;
        var to = hazard.position - back;
        // Yaw is measured from +z towards +x, hence x before z in Atan2. A hazard facing +x gives
        // to = (6, 0, 0) and a yaw of 90 degrees.
        PutCar(back, MathF.Atan2(to.x, to.z) * Mathf.Rad2Deg);
        Rt.Input.SetAxisOverride("Vertical", 1f);
        // Full throttle for at most 360 frames, ending as soon as the fail panel shows.
        for (int i = 0; i < 60 * 6 && !hud.LevelFail.activeSelf; i++) Tick();
        Rt.Input.SetAxisOverride("Vertical", 0f);
        Assert.True(hud.LevelFail.activeSelf);
    }
}
