namespace ThirdPerson;

/// <summary>A blast that knocks down what stands near it: enemies, the player, and loose bodies.</summary>
public static class Explosion
{
    static readonly Collider[] _overlap = new Collider[128];
    static readonly List<Object> _done = new(32);

    /// <summary>
    /// Knocks down every enemy and the player within <paramref name="radius"/> of <paramref name="position"/>,
    /// pushing each away from the centre with up to <paramref name="force"/> (less further out), and throws
    /// loose rigid bodies. Returns how many characters it knocked down.
    /// </summary>
    public static int Apply(Vector3 position, float radius, float force)
    {
        if (!(radius > 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An explosion needs a positive, finite radius.");
        if (!(force >= 0f) || float.IsInfinity(force)) throw new ArgumentOutOfRangeException(nameof(force), force, "An explosion's force must be zero or more and finite.");
        int n = Physics.OverlapSphereNonAlloc(position, radius, _overlap, Physics.AllLayers, QueryTriggerInteraction.Collide);
        int downed = 0;
        _done.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _overlap[i];
            _overlap[i] = null;
            if (c == null) continue;
            Vector3 away = c.transform.position - position;
            float falloff = 1f - Mathf.Clamp01(away.magnitude / radius) * 0.6f;
            away.y = 0f;
            if (away.sqrMagnitude < 1e-4f) away = Vector3.forward;
            away = away.normalized;
            var enemy = c.GetComponentInParent<EnemyAI>();
            if (enemy != null)
            {
                if (Seen(enemy)) continue;
                if (enemy.TakeBlast(away, force * falloff)) downed++;
                continue;
            }
            var player = c.GetComponentInParent<ThirdPersonController>();
            if (player != null)
            {
                if (Seen(player)) continue;
                if (player.TakeHit(away, force * falloff)) downed++;
                continue;
            }
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic && !Seen(body))
                body.AddExplosionForce(force, position, radius, 0.6f, ForceMode.Impulse);
        }
        _done.Clear();
        return downed;
    }

    static bool Seen(Object o)
    {
        for (int i = 0; i < _done.Count; i++) if (ReferenceEquals(_done[i], o)) return true;
        _done.Add(o);
        return false;
    }
}
