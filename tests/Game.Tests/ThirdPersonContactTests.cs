using ThirdPerson;

namespace Game.Tests;

/// <summary>What the level's goals, markers and hazards hear of the player walking and driving into them.</summary>
public class ThirdPersonContactTests : ThirdPersonFixture
{
    /// <summary>Writes down each contact as the level scripts read it: the tag of what touched, and of its root.</summary>
    sealed class ContactLog : MonoBehaviour
    {
        public readonly List<string> lines = new();
        public override void OnTriggerEnter(Collider other) => lines.Add($"trigger {other.tag} root {other.transform.root.tag}");
        public override void OnCollisionEnter(Collision c) => lines.Add($"collision {c.gameObject.tag}");
    }

    PlayerRig _player;
    ContactLog _log;

    void Build(bool trigger)
    {
        Scene(() =>
        {
            Ground();
            _player = PlayerRig.Create(0, Vector3.zero, 0f, CameraObject());
            _log = Box(trigger ? "Goal" : "Hazard", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 0.6f), trigger).AddComponent<ContactLog>();
        });
        Tick(10);
    }

    void Drive()
    {
        _player.controller.TransformToCar();
        RunSeconds(1.3f);
        Assert.True(_player.controller.isCarMode);
    }

    [Theory]
    [InlineData(true, false, "trigger Player root Player")]
    [InlineData(false, false, "collision Player")]
    // The car counts as the player: its own-sized trigger tagged "Player" arrives beside its body.
    [InlineData(true, true, "trigger Player root PlayerCar|trigger PlayerC root PlayerCar")]
    [InlineData(false, true, "collision PlayerC|trigger Player root PlayerCar")]
    public void Walking_or_driving_into_it_reports_the_players_tag_once(bool trigger, bool driving, string expected)
    {
        Build(trigger);
        if (driving) Drive();
        Hold("Vertical", 1f);
        RunSeconds(trigger ? 4f : 2.5f);
        Assert.Equal(expected.Split('|').Order(), _log.lines.Order());
        float z = driving ? _player.car.transform.position.z : _player.transform.position.z;
        if (trigger) Assert.True(z > 7f, $"passed through the trigger (z = {z})");
        else Assert.True(z < 6f, $"stopped by the hazard (z = {z})");
    }

    [Fact]
    public void The_car_root_stays_with_the_car_it_holds()
    {
        Build(true);
        Drive();
        Hold("Vertical", 1f);
        Hold("Horizontal", 0.5f);
        RunSeconds(2f);
        var car = _player.car.transform;
        Assert.True(car.position.magnitude > 3f);
        AssertNear(car.position, car.root.position, 1e-3f, "the PlayerCar root");
        Assert.True(AngleBetween(car.rotation, car.root.rotation) < 0.1f, "the root turns with the car");
    }
}
