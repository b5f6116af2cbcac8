using Engine.UI;

namespace Engine;

/// <summary>
/// Moves, turns, scales and fades things over time. A "To" tween goes from where the target is when it starts
/// to the value given; a "From" tween puts the target at the value given at once and brings it back to where it
/// was. Every call returns a handle to shape the tween (ease, delay, real time, loops, completion call).
/// A tween ends quietly, without its completion call, when its object is destroyed or switched off.
/// </summary>
public static class Tween
{
    // ----- position -----

    /// <summary>Moves one coordinate of the target to a value. For a UI element, world coordinates are window pixels from the bottom left.</summary>
    public static TweenHandle MoveTo(Transform target, TweenAxis axis, float value, float seconds, TweenSpace space = TweenSpace.World)
        => Coordinate(target, axis, value, seconds, space, false);

    /// <summary>Puts one coordinate of the target at a value and moves it back to where it is now.</summary>
    public static TweenHandle MoveFrom(Transform target, TweenAxis axis, float value, float seconds, TweenSpace space = TweenSpace.World)
        => Coordinate(target, axis, value, seconds, space, true);

    public static TweenHandle MoveTo(Transform target, Vector3 position, float seconds, TweenSpace space = TweenSpace.World)
        => Position(target, position, seconds, space, false);

    public static TweenHandle MoveFrom(Transform target, Vector3 position, float seconds, TweenSpace space = TweenSpace.World)
        => Position(target, position, seconds, space, true);

    /// <summary>Moves one coordinate (x or y) of a UI element's anchored position, in canvas units.</summary>
    public static TweenHandle AnchoredTo(RectTransform target, TweenAxis axis, float value, float seconds)
        => AnchoredCoordinate(target, axis, value, seconds, false);

    public static TweenHandle AnchoredFrom(RectTransform target, TweenAxis axis, float value, float seconds)
        => AnchoredCoordinate(target, axis, value, seconds, true);

    public static TweenHandle AnchoredTo(RectTransform target, Vector2 position, float seconds) => Anchored(target, position, seconds, false);
    public static TweenHandle AnchoredFrom(RectTransform target, Vector2 position, float seconds) => Anchored(target, position, seconds, true);

    // ----- scale and rotation -----

    public static TweenHandle ScaleTo(Transform target, Vector3 scale, float seconds) => Scale(target, scale, seconds, false);
    public static TweenHandle ScaleTo(Transform target, float uniform, float seconds) => Scale(target, Vector3.one * uniform, seconds, false);
    public static TweenHandle ScaleFrom(Transform target, Vector3 scale, float seconds) => Scale(target, scale, seconds, true);
    public static TweenHandle ScaleFrom(Transform target, float uniform, float seconds) => Scale(target, Vector3.one * uniform, seconds, true);

    /// <summary>Turns the target by a number of degrees about an axis (its own axes for Local, the world's for World); 360 is one full turn.</summary>
    public static TweenHandle RotateBy(Transform target, Vector3 axis, float degrees, float seconds, TweenSpace space = TweenSpace.Local)
    {
        Check(target, seconds);
        if (axis.sqrMagnitude < 1e-12f) throw new ArgumentException("A rotation axis must not be zero.", nameof(axis));
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "Degrees must be a finite number.");
        var r = Make(TweenKind.RotateBy, target, target.gameObject, seconds);
        if (r is null) return default;
        r.transform = target;
        r.rotationAxis = axis.normalized;
        r.degrees = degrees;
        r.space = space;
        return new TweenHandle(r);
    }

    // ----- colour -----

    /// <summary>Fades an image's or a label's alpha to a value.</summary>
    public static TweenHandle FadeTo(Graphic target, float alpha, float seconds) => Alpha(target, alpha, seconds, false);
    public static TweenHandle FadeFrom(Graphic target, float alpha, float seconds) => Alpha(target, alpha, seconds, true);

    /// <summary>Fades a whole UI subtree.</summary>
    public static TweenHandle FadeTo(CanvasGroup target, float alpha, float seconds) => GroupAlpha(target, alpha, seconds, false);
    public static TweenHandle FadeFrom(CanvasGroup target, float alpha, float seconds) => GroupAlpha(target, alpha, seconds, true);

    public static TweenHandle ColorTo(Graphic target, Color color, float seconds)
    {
        Check(target, seconds);
        var r = Make(TweenKind.Color, target, target.gameObject, seconds);
        if (r is null) return default;
        r.graphic = target;
        r.toColor = color;
        return new TweenHandle(r);
    }

    // ----- anything else -----

    /// <summary>
    /// Calls <paramref name="apply"/> with a value going from one number to another. With an owner the tween ends
    /// with that object; without one it runs until it finishes or is stopped through its handle.
    /// </summary>
    public static TweenHandle Value(float from, float to, float seconds, Action<float> apply, GameObject owner = null)
    {
        if (apply is null) throw new ArgumentNullException(nameof(apply), "A value tween needs a function to hand its value to.");
        CheckSeconds(seconds);
        if (owner is not null && owner.destroyed) return default;
        var r = Runner.Rent();
        r.kind = TweenKind.Value;
        r.owner = owner;
        r.duration = seconds;
        r.from = new Vector3(from, 0, 0);
        r.to = new Vector3(to, 0, 0);
        r.onValue = apply;
        r.fixedStart = true;
        return new TweenHandle(r);
    }

    // ----- control -----

    /// <summary>Stops every tween of an object (a scene object or any of its parts), optionally jumping each to its end with its completion call.</summary>
    public static int Kill(Object target, bool complete = false) => EngineRuntime.Current?.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    public static bool IsTweening(Object target) => EngineRuntime.Current?.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;

    /// <summary>Tweens running now.</summary>
    public static int Count => EngineRuntime.Current?.GetSystem<TweenSystem>()?.Count ?? 0;

    // ----- helpers -----

    static TweenSystem Runner => EngineRuntime.Require().GetSystem<TweenSystem>()
        ?? throw new InvalidOperationException("This runtime has no tween system.");

    static TweenHandle Coordinate(Transform target, TweenAxis axis, float value, float seconds, TweenSpace space, bool from)
    {
        Check(target, seconds);
        CheckValue(value);
        var r = Make(TweenKind.Coordinate, target, target.gameObject, seconds);
        if (r is null) return default;
        r.transform = target;
        r.rect = target.GetComponent<RectTransform>();
        r.axis = (int)axis;
        r.space = space;
        return Ends(r, new Vector3(value, 0, 0), from);
    }

    static TweenHandle Position(Transform target, Vector3 position, float seconds, TweenSpace space, bool from)
    {
        Check(target, seconds);
        var r = Make(TweenKind.Position, target, target.gameObject, seconds);
        if (r is null) return default;
        r.transform = target;
        r.rect = target.GetComponent<RectTransform>();
        r.space = space;
        return Ends(r, position, from);
    }

    static TweenHandle AnchoredCoordinate(RectTransform target, TweenAxis axis, float value, float seconds, bool from)
    {
        Check(target, seconds);
        CheckValue(value);
        if (axis == TweenAxis.Z) throw new ArgumentException("An anchored position has only x and y.", nameof(axis));
        var r = Make(TweenKind.AnchoredCoordinate, target, target.gameObject, seconds);
        if (r is null) return default;
        r.rect = target;
        r.transform = target.transform;
        r.axis = (int)axis;
        return Ends(r, new Vector3(value, 0, 0), from);
    }

    static TweenHandle Anchored(RectTransform target, Vector2 position, float seconds, bool from)
    {
        Check(target, seconds);
        var r = Make(TweenKind.Anchored, target, target.gameObject, seconds);
        if (r is null) return default;
        r.rect = target;
        r.transform = target.transform;
        return Ends(r, position, from);
    }

    static TweenHandle Scale(Transform target, Vector3 scale, float seconds, bool from)
    {
        Check(target, seconds);
        var r = Make(TweenKind.Scale, target, target.gameObject, seconds);
        if (r is null) return default;
        r.transform = target;
        return Ends(r, scale, from);
    }

    static TweenHandle Alpha(Graphic target, float alpha, float seconds, bool from)
    {
        Check(target, seconds);
        CheckValue(alpha);
        var r = Make(TweenKind.Alpha, target, target.gameObject, seconds);
        if (r is null) return default;
        r.graphic = target;
        return Ends(r, new Vector3(alpha, 0, 0), from);
    }

    static TweenHandle GroupAlpha(CanvasGroup target, float alpha, float seconds, bool from)
    {
        Check(target, seconds);
        CheckValue(alpha);
        var r = Make(TweenKind.GroupAlpha, target, target.gameObject, seconds);
        if (r is null) return default;
        r.group = target;
        return Ends(r, new Vector3(alpha, 0, 0), from);
    }

    static TweenRecord Make(TweenKind kind, Object target, GameObject owner, float seconds)
    {
        // A target destroyed already gets a handle that does nothing, as a tween of it would stop at once.
        if (target.destroyed || owner is null || owner.destroyed) return null;
        var r = Runner.Rent();
        r.kind = kind;
        r.target = target;
        r.owner = owner;
        r.duration = seconds;
        return r;
    }

    static TweenHandle Ends(TweenRecord r, Vector3 value, bool from)
    {
        if (from)
        {
            r.to = r.Read();
            r.from = value;
            r.fixedStart = true;
            r.Apply(0f);
        }
        else r.to = value;
        return new TweenHandle(r);
    }

    static void Check(Object target, float seconds)
    {
        if (target is null) throw new ArgumentNullException(nameof(target), "A tween needs a target.");
        CheckSeconds(seconds);
    }

    static void CheckSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween lasts zero or more seconds.");
    }

    static void CheckValue(float v)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), v, "A tween's value must be a finite number.");
    }
}
