using Engine.Rendering;

namespace Engine;

/// <summary>The 3D pass: the sky, then every enabled renderer the main camera can see.</summary>
public sealed class RenderSystem : EngineSystem
{
    MeshRenderer[] _renderers = new MeshRenderer[256];
    int _count;
    readonly List<Camera> _cameras = new();
    readonly List<I3DDrawer> _drawers = new();

    public override int Order => 100;
    public int RendererCount => _count;
    public int DrawnLastFrame { get; private set; }
    /// <summary>Renderers in view skipped last frame for being smaller than <see cref="cullBelowPixels"/>.</summary>
    public int CulledSmallLastFrame { get; private set; }
    /// <summary>
    /// Lit renderers whose bounding sphere is smaller than this radius in pixels are not drawn: a shape that small
    /// covers a pixel or none, flickering as it moves, and costs the renderer as much as a large one.
    /// </summary>
    public float cullBelowPixels = 0.5f;
    public int CameraCount => _cameras.Count;

    internal static RenderSystem Of(Component c) => EngineRuntime.Current?.Render;

    internal void Add(MeshRenderer r)
    {
        if (r.slot >= 0) return;
        if (_count == _renderers.Length) Array.Resize(ref _renderers, _count * 2);
        r.slot = _count;
        _renderers[_count++] = r;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.slot;
        if (i < 0) return;
        var last = _renderers[--_count];
        _renderers[i] = last;
        last.slot = i;
        _renderers[_count] = null;
        r.slot = -1;
    }

    /// <summary>Adds a drawer to the 3D pass, drawn after the renderers in the order added.</summary>
    public void AddDrawer(I3DDrawer d) { if (d != null && !_drawers.Contains(d)) _drawers.Add(d); }
    public void RemoveDrawer(I3DDrawer d) => _drawers.Remove(d);
    public int DrawerCount => _drawers.Count;

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    public Camera MainCamera
    {
        get
        {
            Camera first = null;
            foreach (var c in _cameras)
            {
                if (c.destroyed || !c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (first is null || c.depth > first.depth) first = c;
            }
            return first;
        }
    }

    /// <summary>The last frame showed the camera's kept picture again instead of drawing the pass.</summary>
    public bool ReusedLastFrame { get; private set; }

    /// <summary>
    /// An opaque overlay covers the whole window (a full-window tool panel): the scene is prepared but its 3D pass is
    /// not drawn, since nobody would see it. Whoever sets it clears it when the overlay goes.
    /// </summary>
    public bool CoveredByOverlay { get; set; }

    Engine.SceneManagement.Scene _preparedScene;

    /// <summary>Meshes made ready in the backend when the active scene last changed, its sleeping objects' included.</summary>
    public int PreparedLastScene { get; private set; }

    /// <summary>
    /// Once per scene: every mesh its renderers can show, in every version, goes to the backend before it is first
    /// needed, including the ones under objects asleep until the player comes near, so play sends nothing new.
    /// </summary>
    void PrepareScene(IGraphics g)
    {
        var scene = EngineRuntime.Current?.World.activeScene;
        if (scene is null || ReferenceEquals(scene, _preparedScene)) return;
        _preparedScene = scene;
        var seen = new HashSet<Mesh>();
        foreach (var root in scene.GetRootGameObjects())
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                var mesh = r.mesh;
                if (mesh is null || !seen.Add(mesh)) continue;
                g.Prepare(mesh);
                foreach (var lod in mesh.lods) if (lod.mesh != null && seen.Add(lod.mesh)) g.Prepare(lod.mesh);
            }
        PreparedLastScene = seen.Count;
    }

    public override void Render3D(IGraphics g)
    {
        PrepareScene(g);
        var cam = MainCamera;
        DrawnLastFrame = 0;
        CulledSmallLastFrame = 0;
        if (cam is null || CoveredByOverlay) return;
        ReusedLastFrame = false;
        if (cam.redrawInterval > 0f)
        {
            // Due one interval after the last drawing, so the pictures keep an even pace whatever the frame rate;
            // after a stall (or a clock that went back) the pace starts again from now.
            double now = Time.unscaledTimeAsDouble, due = cam.lastRedraw + cam.redrawInterval;
            bool fresh = now >= cam.lastRedraw && now - cam.lastRedraw < 10.0 * cam.redrawInterval;
            if (fresh && now < due - 1e-6 && g.ReusePass(cam.View))
            {
                ReusedLastFrame = true;
                return;
            }
            cam.lastRedraw = fresh && now - due < cam.redrawInterval ? due : now;
        }
        if (cam.clearFlags == CameraClearFlags.SolidColor)
            g.FillRect(new Rect(0, 0, g.Width, g.Height), cam.backgroundColor);

        var view = cam.View;
        var light = new SceneLighting
        {
            sunDirection = RenderSettings.sunDirection.normalized,
            sunColor = RenderSettings.sunColor,
            ambient = RenderSettings.ambientLight,
            fogColor = RenderSettings.fogColor,
            fogStart = RenderSettings.fog ? RenderSettings.fogStartDistance : 1e9f,
            fogEnd = RenderSettings.fog ? RenderSettings.fogEndDistance : 2e9f,
            sky = cam.clearFlags == CameraClearFlags.Skybox,
            skyTop = RenderSettings.skyTop,
            skyHorizon = RenderSettings.skyHorizon,
        };
        // A backend that draws the sky itself puts it behind the opaque shapes; any other gets it as a plain fill.
        if (light.sky && !g.DrawsSky) g.FillGradient(new Rect(0, 0, g.Width, g.Height), light.skyTop, light.skyHorizon);
        float aspect = g.Width / (float)Math.Max(1, g.Height);
        // Pixels on screen per metre of size at one metre from the eye: a sphere's radius over its distance times this.
        float pixelsPerRadian = g.Height * 0.5f / MathF.Tan(Math.Clamp(view.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var eye = view.position.ToNumerics();
        float minDistance = MathF.Max(view.near, 1e-3f);
        g.Begin3D(view, light);
        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            var mesh = r.mesh;
            if (mesh is null || r.color.a <= 0f) continue;
            var t = r.transform;
            var m = t.localToWorldMatrix;
            if (!r.alwaysDraw)
            {
                var c = System.Numerics.Vector3.Transform(mesh.boundsCenter.ToNumerics(), m);
                float scale = MathF.Max(MathF.Max(new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length(),
                    new System.Numerics.Vector3(m.M21, m.M22, m.M23).Length()), new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length());
                float radius = mesh.boundsRadius * scale;
                if (!Camera.SphereVisible(view, aspect, Vector3.FromNumerics(c), radius)) continue;
                float pixels = radius * pixelsPerRadian / MathF.Max(System.Numerics.Vector3.Distance(c, eye), minDistance);
                // Lit shapes smaller than a pixel only shimmer; glowing ones stay, as points of light far off.
                if (pixels < cullBelowPixels && !r.unlit) { CulledSmallLastFrame++; continue; }
                mesh = mesh.ForPixelRadius(pixels);
            }
            g.DrawMesh(mesh, m, r.color, r.unlit);
            DrawnLastFrame++;
        }
        // Drawers come after the opaque renderers so their see-through parts blend over the scene.
        for (int i = 0; i < _drawers.Count; i++) _drawers[i].Draw3D(g, view, aspect);
        g.End3D();
        if (view.edgeShade.IsVisible && !g.DrawsEdgeShade) DrawEdgeShade(g, view.edgeShade);
    }

    static void DrawEdgeShade(IGraphics g, EdgeShade shade)
    {
        var (top, bottom) = shade.Heights(g.Height);
        var dark = new Color(0f, 0f, 0f, Mathf.Clamp01(shade.strength));
        var clear = new Color(0f, 0f, 0f, 0f);
        if (top > 0f) g.FillGradient(new Rect(0, 0, g.Width, top), dark, clear);
        if (bottom > 0f) g.FillGradient(new Rect(0, g.Height - bottom, g.Width, bottom), clear, dark);
    }
}
