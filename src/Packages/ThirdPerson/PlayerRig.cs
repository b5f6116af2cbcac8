namespace ThirdPerson;

/// <summary>
/// The whole player as a gameplay scene needs it, made by <see cref="Create"/>: the robot of the chosen
/// index on a root tagged "Player" (CharacterController, a trigger capsule of the same size for whoever
/// measures the character, hit volumes tagged "PlayerT", the controller and its animator), its car form
/// waiting hidden (a root tagged "PlayerCar" over the body tagged "PlayerC", which carries a trigger tagged
/// "Player" so that the car counts as the player wherever the player is awaited), and the follow camera on the
/// camera object.
/// </summary>
public sealed class PlayerRig : MonoBehaviour
{
    public int characterIndex;
    public ThirdPersonController controller;
    public CarController car;
    public FollowCamera followCamera;
    public RobotRig robot;
    public CarModel carModel;

    /// <summary>What the player controls now: the car while it is driven, otherwise the robot.</summary>
    public Transform controlled => car != null && car.isDriving ? car.root.transform : transform;

    /// <summary>For QA scripts: puts what the player controls at a spot on the ground, facing <paramref name="yaw"/> degrees.</summary>
    public void PlaceAt(float x, float z, float yaw)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z) || !float.IsFinite(yaw)) throw new ArgumentException("PlaceAt takes finite numbers.");
        controlled.SetPositionAndRotation(new Vector3(x, controlled.position.y + 0.05f, z), Quaternion.Euler(0f, yaw, 0f));
    }

    /// <summary>
    /// Builds the player for roster index <paramref name="characterIndex"/> standing at <paramref name="position"/>
    /// facing <paramref name="yaw"/> degrees, and puts a <see cref="FollowCamera"/> on <paramref name="cameraObject"/>
    /// (by default the main camera's object, or a new camera tagged "MainCamera").
    /// </summary>
    public static PlayerRig Create(int characterIndex, Vector3 position, float yaw, GameObject cameraObject = null)
    {
        CharacterRoster.Style(characterIndex);
        var root = new GameObject("Player") { tag = Tags.Player };
        root.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));

        var model = CharacterRoster.BuildRobot(characterIndex);
        model.transform.SetParent(root.transform, false);
        var rig = model.GetComponent<RobotRig>();
        var fold = model.AddComponent<Animation>();
        fold.playAutomatically = false;
        fold.AddClip(CharacterRoster.CreateRobotIntoCarClip(model));

        float height = rig.height * 0.96f;
        float radius = Mathf.Clamp(rig.torsoWidth * 0.5f + 0.05f, 0.32f, 0.55f);
        var cc = root.AddComponent<CharacterController>();
        cc.height = height;
        cc.radius = radius;
        cc.center = new Vector3(0f, height * 0.5f, 0f);
        cc.stepOffset = 0.35f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.height = height;
        capsule.radius = radius;
        capsule.center = cc.center;
        Physics.IgnoreCollision(cc, capsule);

        // Hit volumes: the upper body and the legs, a little larger than the capsule so glancing blows count.
        var upper = HitVolume(root.transform, "HitUpper", new Vector3(0f, height * 0.7f, 0f), radius + 0.06f, height * 0.6f);
        var lower = HitVolume(root.transform, "HitLower", new Vector3(0f, height * 0.25f, 0f), radius + 0.02f, height * 0.5f);
        Physics.IgnoreCollision(cc, upper);
        Physics.IgnoreCollision(cc, lower);

        var anim = root.AddComponent<RobotAnimator>();
        anim.rig = rig;
        var controller = root.AddComponent<ThirdPersonController>();
        controller.animator = anim;
        controller.runSpeed = 6.6f;

        // The car: a root tagged "PlayerCar" (what a trigger sees as the root of the car's hierarchy) holding
        // the body tagged "PlayerC" (what a hazard's collision reports as the object that touched it).
        var carRoot = new GameObject("PlayerCar") { tag = Tags.PlayerCar };
        carRoot.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        var carGo = new GameObject("PlayerC") { tag = Tags.PlayerC };
        carGo.transform.SetParent(carRoot.transform, false);
        var carModelGo = CharacterRoster.BuildCar(characterIndex);
        carModelGo.transform.SetParent(carGo.transform, false);
        var carModel = carModelGo.GetComponent<CarModel>();
        var body = carGo.AddComponent<Rigidbody>();
        body.mass = 800f;
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var box = carGo.AddComponent<BoxCollider>();
        box.size = new Vector3(carModel.width, carModel.height, carModel.length);
        box.center = new Vector3(0f, carModel.height * 0.5f, 0f);
        var car = carGo.AddComponent<CarController>();
        // Whatever the player drives is the player: a trigger the size of the car, tagged "Player", so markers, the
        // goal and every zone that waits for the player see the car arrive as they see the robot.
        var sensorGo = new GameObject("PlayerSensor") { tag = Tags.Player };
        sensorGo.transform.SetParent(carGo.transform, false);
        var sensor = sensorGo.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.size = box.size;
        sensor.center = box.center;
        carRoot.SetActive(false);

        var camGo = cameraObject ?? Camera.main?.gameObject;
        if (camGo == null)
        {
            camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Camera>();
        }
        var follow = camGo.GetComponent<FollowCamera>() ?? camGo.AddComponent<FollowCamera>();
        follow.target = root.transform;
        follow.xValue = yaw;
        controller.cameraTransform = camGo.transform;
        controller.followCamera = follow;
        controller.car = car;

        var pr = root.AddComponent<PlayerRig>();
        pr.characterIndex = characterIndex;
        pr.controller = controller;
        pr.car = car;
        pr.followCamera = follow;
        pr.robot = rig;
        pr.carModel = carModel;
        return pr;
    }

    static CapsuleCollider HitVolume(Transform parent, string name, Vector3 centre, float radius, float height)
    {
        var go = new GameObject(name) { tag = Tags.PlayerT };
        go.transform.SetParent(parent, false);
        var c = go.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.radius = radius;
        c.height = height;
        c.center = centre;
        return c;
    }
}
