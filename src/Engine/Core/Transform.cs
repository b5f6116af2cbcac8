/*
 * Stores a position, rotation and scale relative to the parent and derives the world matrix and
 * rotation from them on demand. Setters of local values call MarkDirty, which flags this transform
 * and those below it; world getters call Refresh, which first brings the parent up to date. World
 * setters turn the given value into the parent's space and go through the local setters. SetParent
 * keeps _parent and the parent's children list in agreement, then has the World work out activity
 * again.
 */
using System.Collections;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component, IEnumerable
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.identity;
    Vector3 _localScale = Vector3.one;
    Transform _parent;
    internal readonly List<Transform> children = new(0);
    /// <summary>
    /// True while _localToWorld and _worldRotation are out of date. A dirty transform has only
    /// dirty descendants, because refreshing a child refreshes its parent first; MarkDirty relies
    /// on this.
    /// </summary>
    bool _dirty = true;
    M4 _localToWorld = M4.Identity;
    Quaternion _worldRotation = Quaternion.identity;
    internal int version;   // bumped on every change of the world transform; renderers use it to skip work

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { Transform t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        // Removed first, so Count is the end position: with three children, int.MaxValue is
        // clamped to 2 and lands last. Order does not affect world values, so nothing is marked
        // dirty.
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform newParent) => SetParent(newParent, true);

    public void SetParent(Transform newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        // Starts at newParent itself, so a transform cannot be its own parent either. A loop would
        // keep Refresh, root and lossyScale from ending, so this check comes before any change.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {name} under its own child.");
        // World values are read through _parent, so they must be saved before the link changes.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Vector3 ps = newParent != null ? newParent.lossyScale : Vector3.one;
            _localRotation = newParent != null ? Quaternion.Inverse(newParent.rotation) * wr : wr;
            // Per axis: a world scale of 2 under a parent scaled 4 becomes 0.5 locally.
            _localScale = new Vector3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
            MarkDirty();
            position = wp;
        }
        else MarkDirty();
        // Last, because activity may change under the new parent, and the hooks this raises find
        // the move complete.
        EngineRuntime.Require().World.OnReparented(gameObject);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out; the value is kept as it is instead of
    /// becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value.normalized; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43); }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = _localScale;
            // Multiplies axis by axis and ignores rotations between levels, so under a rotated,
            // unevenly scaled parent the result is only an approximation.
            for (var p = _parent; p != null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }

    /// <summary>World matrix in row-vector convention (translation in the fourth row).</summary>
    public M4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), _localToWorld)); }
    /// <summary>
    /// Rotation only, so length is kept; TransformVector also applies scale, and TransformPoint
    /// translation as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(v.ToNumerics(), _localToWorld)); }
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        M4.Invert(_localToWorld, out var inv);
        return Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), inv));
    }

    public void Translate(Vector3 t, Space space = Space.Self)
    {
        // In Self space t is turned but not scaled, so a step of 1 covers one world unit whatever
        // the scale.
        if (space == Space.World) position += t; else position += TransformDirection(t);
    }

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Quaternion.Euler(euler);
        // A factor on the right turns about the object's own axes, one on the left about the
        // world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        if (space == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from point: at (3,0,0) around (1,0,0), half a turn about the y axis
        // makes the offset (2,0,0) into (-2,0,0) and gives (-1,0,0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // A target at nearly the same spot gives no direction, so the rotation is left alone.
        if (d.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform Find(string path)
    {
        Transform t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // The first live match is taken, with no backtracking: if two children are named A and
            // only the second holds B, "A/B" gives null.
            foreach (var c in t.children) if (c.name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public Transform FindChild(string n) => Find(n);

    public bool IsChildOf(Transform p)
    {
        for (var t = this; t != null; t = t._parent) if (t == p) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Walks a copy, so the loop body may reparent or detach children.
    /// </summary>
    public IEnumerator GetEnumerator() => children.ToArray().GetEnumerator();

    internal T FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy) return null;
        var c = gameObject.GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in children)
        {
            var r = ch.FindInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy) return;
        foreach (var c in gameObject.components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in children) ch.CollectInChildren(into, includeInactive);
    }

    void MarkDirty()
    {
        // Already dirty means the descendants are too, so the walk can stop; repeated sets between
        // two reads stay cheap.
        if (_dirty) { version++; return; }
        _dirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the left factor first: scale, rotation, translation, then the parent.
        // With a local position of (1,0,0) under an unrotated parent at (10,0,0) scaled 2, the
        // world position is (12,0,0).
        var local = M4.CreateScale(_localScale.x, _localScale.y, _localScale.z)
                    * M4.CreateFromQuaternion(_localRotation.ToNumerics())
                    * M4.CreateTranslation(_localPosition.x, _localPosition.y, _localPosition.z);
        if (_parent != null)
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = (_parent.rotation * _localRotation).normalized;
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}
