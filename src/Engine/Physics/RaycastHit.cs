namespace Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    internal Collider hitCollider;

    public Vector3 point { readonly get; set; }
    public Vector3 normal { readonly get; set; }
    public float distance { readonly get; set; }
    public readonly Collider collider => hitCollider;
    public readonly Rigidbody rigidbody => hitCollider?.attachedRigidbody;
    /// <summary>The body's transform when the collider belongs to one, otherwise the collider's own.</summary>
    public readonly Transform transform
    {
        get
        {
            if (hitCollider is null) return null;
            var rb = hitCollider.attachedRigidbody;
            return rb != null ? rb.transform : hitCollider.transform;
        }
    }
}
