using Engine;

namespace PathFollowing;

public enum PathLoopType { None, Loop, PingPong }

/// <summary>
/// Moves its object along a path at a speed, turning to face where it goes. It can pause for a while or
/// until resumed; the pause is counted in scaled time, so a paused game holds it too.
/// </summary>
public class PathMover : MonoBehaviour
{
    public PathManager pathContainer;
    public float speed = 5f;
    public int startPoint;
    public PathLoopType loopType = PathLoopType.Loop;
    public bool moveOnStart = true;
    public bool orientToPath = true;
    /// <summary>Degrees per second the heading turns toward the next waypoint.</summary>
    public float turnSpeed = 240f;
    /// <summary>Keeps the object's own height instead of the waypoints'.</summary>
    public bool lockHeight;

    int _target;
    int _direction = 1;
    bool _moving;
    bool _paused;
    float _pauseLeft;

    public int currentPoint { get; private set; }
    public bool IsMoving => _moving && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Raised each time a waypoint is reached, with its index.</summary>
    public event System.Action<int> WaypointReached;
    /// <summary>Raised when a path without looping has been driven to its end.</summary>
    public event System.Action PathEnded;

    public override void Start()
    {
        if (moveOnStart) StartMove();
    }

    /// <summary>Starts from the start waypoint (placed there).</summary>
    public void StartMove()
    {
        if (pathContainer == null || pathContainer.Count == 0) return;
        currentPoint = pathContainer.Wrap(startPoint);
        var p = pathContainer.PositionOf(currentPoint);
        if (lockHeight) p.y = transform.position.y;
        transform.position = p;
        _direction = 1;
        _target = NextIndex(currentPoint);
        _moving = true;
        _paused = false;
        if (orientToPath) FaceTarget(1e6f);
    }

    public void Stop() { _moving = false; _paused = false; }

    /// <summary>Holds the mover for that many seconds; 0 holds it until <see cref="Resume"/>.</summary>
    public void Pause(float seconds = 0f)
    {
        _paused = true;
        _pauseLeft = seconds > 0f ? seconds : float.PositiveInfinity;
    }

    public void Resume()
    {
        _paused = false;
        if (!_moving && pathContainer != null && pathContainer.Count > 0) _moving = true;
    }

    public override void Update()
    {
        if (!_moving || pathContainer == null || pathContainer.Count < 2) return;
        float dt = Time.deltaTime;
        if (_paused)
        {
            _pauseLeft -= dt;
            if (_pauseLeft > 0f) return;
            _paused = false;
        }
        float step = speed * dt;
        var pos = transform.position;
        while (step > 0f && _moving)
        {
            var target = pathContainer.PositionOf(_target);
            if (lockHeight) target.y = pos.y;
            float d = Vector3.Distance(pos, target);
            if (d > step)
            {
                pos = Vector3.MoveTowards(pos, target, step);
                step = 0f;
            }
            else
            {
                pos = target;
                step -= d;
                currentPoint = _target;
                WaypointReached?.Invoke(currentPoint);
                if (!Advance()) break;
            }
        }
        transform.position = pos;
        if (orientToPath) FaceTarget(turnSpeed * dt);
    }

    bool Advance()
    {
        int n = pathContainer.Count;
        int next = currentPoint + _direction;
        if (next >= 0 && next < n) { _target = next; return true; }
        switch (loopType)
        {
            case PathLoopType.Loop:
                _target = pathContainer.Wrap(next);
                return true;
            case PathLoopType.PingPong:
                _direction = -_direction;
                _target = currentPoint + _direction;
                return true;
            default:
                _moving = false;
                PathEnded?.Invoke();
                return false;
        }
    }

    int NextIndex(int i) => i + 1 < pathContainer.Count ? i + 1 : (loopType == PathLoopType.PingPong ? i - 1 : 0);

    void FaceTarget(float maxDegrees)
    {
        var d = pathContainer.PositionOf(_target) - transform.position;
        d.y = 0f;
        if (d.sqrMagnitude < 1e-6f) return;
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(d), maxDegrees);
    }
}
