using Engine.Rendering;
using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace Game.Tests;

/// <summary>
/// The garage's side bays stay in view: on the main menu and the robot screen no visible control, label or advert
/// covers the folding robot or the ride bay's car wherever the menu camera glides, and nothing covers the bottom
/// banner and its panel, at every window size from 800x600 to 2560x1440.
/// </summary>
public class MenuBayClearanceTests : MenuFixture
{
    const float YawStep = 1f;

    int _w, _h;

    void Resize(int w, int h)
    {
        _w = w; _h = h;
        var g = (NullGraphics)Rt.Graphics;
        g.Width = w; g.Height = h;
    }

    /// <summary>Window pixels, top-left origin, of a world box seen from the menu camera put at one yaw.</summary>
    static Rect Project(Camera cam, Vector3 min, Vector3 max, M4 toWorld)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = new System.Numerics.Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z);
            var w = System.Numerics.Vector3.Transform(local, toWorld);
            var s = cam.WorldToScreenPoint(new Vector3(w.X, w.Y, w.Z));
            x0 = MathF.Min(x0, s.x); x1 = MathF.Max(x1, s.x);
            y0 = MathF.Min(y0, Screen.height - s.y); y1 = MathF.Max(y1, Screen.height - s.y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static Rect Union(Rect a, Rect b) => a.width <= 0 ? b : new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.xMax, b.xMax) - MathF.Min(a.x, b.x), MathF.Max(a.yMax, b.yMax) - MathF.Min(a.y, b.y));

    static Rect Models(Camera cam, IEnumerable<GameObject> models)
    {
        var r = new Rect();
        foreach (var m in models)
            foreach (var mr in m.GetComponentsInChildren<MeshRenderer>(true))
                if (mr.mesh != null) r = Union(r, Project(cam, mr.mesh.boundsMin, mr.mesh.boundsMax, mr.transform.localToWorldMatrix));
        return r;
    }

    /// <summary>
    /// Each bay's screen rectangle over the whole glide of the camera: the folding robot at every step of its fold, the
    /// ride bay with every car it can show.
    /// </summary>
    (Rect left, Rect right) Bays()
    {
        var cam = Camera.main;
        var saved = (cam.transform.position, cam.transform.rotation);
        var folding = GameObject.Find("FoldingRobot");
        var anim = folding.GetComponent<Animation>();
        var clip = anim.GetClip(MainMenuAnimation.ClipName);
        var cars = Object.FindObjectOfType<PlayerSelector>().characters;
        // The camera glides over the arc between its views' yaws, passing every yaw in between.
        var yaws = cam.GetComponent<SmoothFollowMainMenu>().target.Select(v => v.eulerAngles.y).ToArray();
        float from = yaws.Min(), to = yaws.Max();
        Rect left = new(), right = new();
        for (float t = 0; t <= clip.length + 1e-3f; t += clip.length / 8f)
        {
            clip.SampleAnimation(folding, t);
            for (float yaw = from; yaw <= to + 1e-3f; yaw += YawStep)
            {
                cam.transform.position = MenuStage.LookPoint + Vector3.up * MenuStage.CameraRise - Quaternion.Euler(0, yaw, 0) * Vector3.forward * MenuStage.CameraDistance;
                cam.transform.LookAt(MenuStage.LookPoint);
                left = Union(left, Models(cam, [folding]));
                if (t == 0) right = Union(right, Models(cam, cars));
            }
        }
        cam.transform.position = saved.position;
        cam.transform.rotation = saved.rotation;
        return (left, right);
    }

    /// <summary>The standard banner at the bottom centre, 320x50 dp at the window's height over 720, with its panel's margin.</summary>
    Rect Banner()
    {
        float k = _h / 720f, w = 320f * k + 30f, h = 50f * k + 20f;
        return new Rect(_w / 2 - MathF.Floor(w) / 2, _h - MathF.Floor(h), MathF.Floor(w), MathF.Floor(h));
    }

    static bool Visible(GameObject go)
    {
        if (go.GetComponent<Text>() is Text text) return text.enabled && text.color.a > 0.05f && !string.IsNullOrWhiteSpace(text.text);
        return go.GetComponent<Selectable>() is Selectable s && s.enabled;
    }

    static bool Overlap(Rect a, Rect b, float slack = 1f)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > slack;

    void Check(string screen, List<string> faults)
    {
        RunSeconds(1.2f);
        var (left, right) = Bays();
        var banner = Banner();
        foreach (var c in Object.FindObjectsOfType<Canvas>())
            foreach (var rt in c.GetComponentsInChildren<RectTransform>())
            {
                var go = rt.gameObject;
                bool advert = go.GetComponent<AdWidget>() != null || go.GetComponent<VideoAdWidget>() != null;
                if (!go.activeInHierarchy || !(advert || Visible(go))) continue;
                var r = rt.ScreenRect;
                if (Overlap(r, left)) faults.Add($"{screen} {_w}x{_h}: {go.name} {r} covers the folding robot's bay {left}");
                if (Overlap(r, right)) faults.Add($"{screen} {_w}x{_h}: {go.name} {r} covers the ride bay {right}");
                if (Overlap(r, banner)) faults.Add($"{screen} {_w}x{_h}: {go.name} {r} is under the bottom banner {banner}");
            }
    }

    [Theory]
    [MemberData(nameof(MenuLayoutTests.Sizes), MemberType = typeof(MenuLayoutTests))]
    public void No_control_covers_a_side_bay_or_the_banner(int w, int h)
    {
        BootTo("MainMenu");
        Resize(w, h);
        var m = Object.FindObjectOfType<MenuController>();
        var faults = new List<string>();
        Check("main", faults);
        m.gotoVahicleSelection();
        Check("robots", faults);
        m.NextCharacter();
        Check("robots, a locked one", faults);
        m.exitBtnAction();
        Check("main, back from the robots", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_bays_are_found_on_screen_where_the_camera_shows_them()
    {
        BootTo("MainMenu");
        Resize(1280, 720);
        RunSeconds(1f);
        var (left, right) = Bays();
        // The folding robot shows right of the turntable, the ride bay left of it, each a real size and each at least partly in the window.
        Assert.True(right.xMax < 640 && left.x > 640, $"{left} {right}");
        Assert.True(left.width > 40 && left.height > 40 && right.width > 40 && right.height > 40, $"{left} {right}");
        Assert.True(right.xMax > 0 && left.x < 1280, $"{left} {right}");
    }
}
