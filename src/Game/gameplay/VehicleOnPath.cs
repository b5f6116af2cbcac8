using PathFollowing;

namespace Game;

/// <summary>
/// A traffic vehicle on a path. Its trigger volume looks ahead: a path vehicle ("Vehicle") in front stops it
/// until that one leaves, then it restarts 5 to 15 seconds later; general traffic ("VehicleTraffic") that
/// blocks it for 5 seconds sends it back to its start waypoint.
/// </summary>
public class VehicleOnPath : MonoBehaviour
{
    public Transform[] wheels;
    public float vehicleMaxSpeed = 10f;
    public PathMover pathMover;
    public bool isVehicleStopped;
    public float stayTime;

    const string PathVehicleTag = "Vehicle";
    const string TrafficTag = "VehicleTraffic";

    // Pending restarts, each the scaled time its wait ends. A moving vehicle overlapping anything starts one per
    // physics step, so they are kept as plain due times rather than one timed sequence each; room for 15 s of
    // steps is made up front, so a long overlap never grows the list in the middle of play.
    readonly List<double> _restartsDue = new(1024);

    public int PendingRestarts => _restartsDue.Count;

    public override void Start()
    {
        pathMover = GetComponent<PathMover>();
        if (pathMover == null)
        {
            Debug.LogError($"VehicleOnPath on '{name}' needs a PathMover on the same object.");
            enabled = false;
            return;
        }
        pathMover.speed = 3f;
        PlaceAtStart();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isVehicleStopped || !IsVehicle(other)) return;
        isVehicleStopped = true;
        if (pathMover != null) pathMover.Pause(0f);
        WheelsMovements(false);
        stayTime = 0f;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!isVehicleStopped || !IsVehicle(other)) return;
        isVehicleStopped = false;
        StartRestart();
        stayTime = 0f;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (isVehicleStopped && other.gameObject.CompareTag(PathVehicleTag)) return;
        if (isVehicleStopped && other.gameObject.CompareTag(TrafficTag))
        {
            stayTime += Time.deltaTime;
            if (stayTime >= 5f)
            {
                isVehicleStopped = false;
                ResetVehicle();
            }
            return;
        }
        isVehicleStopped = false;
        StartRestart();
    }

    public override void Update()
    {
        if (_restartsDue.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int i = _restartsDue.Count - 1; i >= 0; i--)
        {
            if (now < _restartsDue[i]) continue;
            _restartsDue.RemoveAt(i);
            if (isVehicleStopped) continue;
            if (pathMover != null) pathMover.Resume();
            WheelsMovements(true);
        }
    }

    // Timed waits end with the object, as a timed sequence would.
    public override void OnDisable() => _restartsDue.Clear();

    public void WheelsMovements(bool isWheelMove)
    {
        if (wheels == null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] == null) continue;
            var animator = wheels[i].GetComponent<Animator>();
            if (animator != null) animator.enabled = isWheelMove;
        }
    }

    void StartRestart() => _restartsDue.Add(Time.timeAsDouble + Random.Range(5f, 15f));

    /// <summary>Back to the start waypoint and on its way again at once.</summary>
    void ResetVehicle()
    {
        if (pathMover != null)
        {
            PlaceAtStart();
            // Starting the move again also aims the mover at the waypoint after the start, not its old target.
            pathMover.StartMove();
            pathMover.Resume();
        }
        WheelsMovements(true);
    }

    void PlaceAtStart()
    {
        var path = pathMover.pathContainer;
        if (path == null || path.waypoints == null || path.waypoints.Length == 0) return;
        transform.position = path.waypoints[path.Wrap(pathMover.startPoint)].position;
    }

    static bool IsVehicle(Collider other) => other.gameObject.CompareTag(PathVehicleTag) || other.gameObject.CompareTag(TrafficTag);
}
