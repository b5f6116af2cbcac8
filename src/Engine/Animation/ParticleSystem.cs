using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>Where particles start and which way they fly: cone and hemisphere open along the object's forward (+z) axis.</summary>
public enum ParticleShape { Sphere, Hemisphere, Cone }

/// <summary>Local particles move with their object; world particles stay where they were emitted when it moves.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// Sparks, dust and puffs: small shapes emitted at a rate and in bursts, flying out of a sphere, hemisphere or
/// cone, falling under gravity, fading and shrinking over their lifetime. Particles live in a fixed pool, so a
/// running system allocates nothing; when the pool is full new particles are skipped.
/// </summary>
public sealed class ParticleSystem : Behaviour, I3DDrawer
{
    struct Particle
    {
        public Vector3 position, velocity, axis;
        public float age, life, size, angle, spin;
    }

    const float Gravity = 9.81f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop = true;
    /// <summary>Starts playing every time the object becomes active.</summary>
    public bool playOnAwake = true;
    public FloatRange startLifetime = new(1f, 1.5f);
    public FloatRange startSpeed = new(2f, 4f);
    public FloatRange startSize = new(0.1f, 0.2f);
    /// <summary>Degrees per second each particle turns.</summary>
    public FloatRange rotationSpeed = new(-180f, 180f);
    public Color startColor = Color.white;
    /// <summary>The colour a particle has faded to at the end of its life.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>A particle's size at the end of its life, as a fraction of its start size.</summary>
    public float endSize = 1f;
    /// <summary>1 falls as things fall; 0 floats.</summary>
    public float gravityModifier;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>The shape of each particle; quads always face the camera.</summary>
    public PrimitiveType particleMesh = PrimitiveType.Cube;
    public bool unlit = true;
    public int maxParticles = 1000;
    /// <summary>0 picks a seed per system.</summary>
    public uint randomSeed;
    public bool useUnscaledTime;

    Particle[] _pool = Array.Empty<Particle>();
    int _count;
    float _time;
    float _emitDebt;
    bool _playing, _emitting, _paused, _registered;
    uint _rng;

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused && _count == 0;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    public ParticleSystem AddBurst(float time, int count)
    {
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), time, "A burst happens at zero or more seconds into the cycle.");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A burst emits zero or more particles.");
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    public override void Awake()
    {
        _rng = randomSeed != 0 ? randomSeed : (uint)GetInstanceID() * 2654435761u | 1u;
        EnsurePool();
    }

    public override void OnEnable()
    {
        var rs = EngineRuntime.Current?.Render;
        if (rs is not null) { rs.AddDrawer(this); _registered = true; }
        if (playOnAwake) Play();
    }

    public override void OnDisable()
    {
        if (_registered) { EngineRuntime.Current?.Render.RemoveDrawer(this); _registered = false; }
        Stop(true);
    }

    public override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    // ----- control -----

    /// <summary>Starts a new emission cycle, or carries on after a pause. Playing already does nothing.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; the particles in the air live out their lives unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) Clear();
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Emit needs zero or more particles.");
        EnsurePool();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Whether anything is still to be seen or to come.</summary>
    public bool IsAlive() => _count > 0 || (_emitting && !_paused);

    // ----- simulation -----

    /// <summary>Advances the particles and the emission by some seconds now, as a frame does (a warm start, say).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt < 0f) return;
        EnsurePool();
        Vector3 fall = Vector3.down * (Gravity * gravityModifier);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f) fall = transform.InverseTransformDirection(fall);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.velocity += fall * dt;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
        }
        if (_emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void EmitOver(float dt)
    {
        float cycle = MathF.Max(0.0001f, duration);
        float t0 = _time, t1 = _time + dt;
        for (int guard = 0; guard < 64; guard++)
        {
            float end = MathF.Min(t1, cycle);
            _emitDebt += MathF.Max(0f, rateOverTime) * (end - t0);
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                bool inside = burst.time >= t0 && (burst.time < end || (end >= cycle && burst.time <= cycle));
                if (inside) for (int i = 0; i < burst.count; i++) Spawn();
            }
            if (t1 < cycle) { _time = t1; return; }
            if (!loop) { _time = cycle; _emitting = false; return; }
            t1 -= cycle;
            t0 = 0f;
            _time = 0f;
            // A burst at the cycle's very end already fired; the next cycle starts just after zero for it.
            if (t1 <= 0f) return;
        }
        _time = 0f;
    }

    void Spawn()
    {
        if (_count >= _pool.Length) return;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = OnSphere();
                if (shape == ParticleShape.Hemisphere && dir.z < 0f) dir.z = -dir.z;
                pos = dir * (shapeRadius * MathF.Cbrt(Next()));
                break;
            }
            default:
            {
                float a = Next() * 2f * MathF.PI, r = MathF.Sqrt(Next());
                float cx = MathF.Cos(a) * r, cy = MathF.Sin(a) * r;
                float spread = MathF.Tan(Mathf.Clamp(coneAngle, 0f, 89f) * Mathf.Deg2Rad);
                pos = new Vector3(cx * shapeRadius, cy * shapeRadius, 0f);
                dir = new Vector3(cx * spread, cy * spread, 1f).normalized;
                break;
            }
        }
        var vel = dir * startSpeed.At(Next());
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            vel = t.TransformDirection(vel);
        }
        _pool[_count++] = new Particle
        {
            position = pos,
            velocity = vel,
            axis = OnSphere(),
            age = 0f,
            life = MathF.Max(0.001f, startLifetime.At(Next())),
            size = MathF.Max(0f, startSize.At(Next())),
            angle = Next() * 360f,
            spin = rotationSpeed.At(Next()),
        };
    }

    void EnsurePool()
    {
        int want = Math.Max(0, maxParticles);
        if (_pool.Length == want) return;
        Array.Resize(ref _pool, want);
        if (_count > want) _count = want;
    }

    float Next()
    {
        // xorshift: cheap, allocation-free and repeatable for a given seed.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    Vector3 OnSphere()
    {
        float z = Next() * 2f - 1f, a = Next() * 2f * MathF.PI, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // ----- drawing -----

    void I3DDrawer.Draw3D(IGraphics g, in CameraView view, float aspect)
    {
        if (_count == 0) return;
        var mesh = PrimitiveMeshes.For(particleMesh);
        bool billboard = particleMesh == PrimitiveType.Quad;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var t = transform;
        M4 world = local ? t.localToWorldMatrix : M4.Identity;
        Quaternion objectRotation = local ? t.rotation : Quaternion.identity;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            float f = p.age / p.life;
            float size = p.size * (1f + (endSize - 1f) * f);
            if (size <= 0f) continue;
            var color = Color.Lerp(startColor, endColor, f);
            if (color.a <= 0f) continue;
            var wp = local ? Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.position.ToNumerics(), world)) : p.position;
            if (!Camera.SphereVisible(view, aspect, wp, size)) continue;
            var rot = billboard
                ? view.rotation * Quaternion.AngleAxis(p.angle, Vector3.forward)
                : objectRotation * Quaternion.AngleAxis(p.angle, p.axis);
            var model = M4.CreateScale(size) * M4.CreateFromQuaternion(rot.ToNumerics()) * M4.CreateTranslation(wp.x, wp.y, wp.z);
            g.DrawMesh(mesh, model, color, unlit);
        }
    }
}
