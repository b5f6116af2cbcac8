/*
 * Runs small scene components and checks what they leave behind: colours, active flags, label
 * text, log lines, the loaded scene or the number of live tweens. A test builds its objects in the
 * callback given to Scene, keeps references to them in outer locals, then moves time on with Tick
 * or RunSeconds before asserting. Timing matters, because several checks sit just before and just
 * after the moment a change is due.
 */
using Engine.SceneManagement;
using Engine.UI;

namespace Game.Tests;

public class ComponentsMiscTests : GameplayFixture
{
    /// <summary>
    /// The alpha drops by 2.5/255 a frame, starting from 1 on the first frame. After 101 drops, on
    /// frame 102, it is (255 - 252.5)/255 = 2.5/255, and the next drop reaches zero, which is when
    /// the cover is destroyed or merely disabled.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_black_cover_fades_over_102_late_frames_then_goes(bool isDestroyed)
    {
        Image image = null;
        var alphas = new List<float>();
        Scene(() =>
        {
            var go = new GameObject("Cover");
            image = go.AddComponent<Image>();
            image.enabled = false;
            go.AddComponent<BrightUp>().isDestroyed = isDestroyed;
        });
        // The image was disabled while the scene was built, so this shows that BrightUp switched
        // it on itself.
        Assert.True(image.enabled);
        for (int f = 0; f < 102; f++)
        {
            Tick();
            alphas.Add(image.color.a);
        }
        Assert.Equal(1f, alphas[0]);
        Assert.Equal(2.5f / 255f, alphas[^1], 4);
        Assert.All(alphas.Zip(alphas.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.Equal(Color.black.r, image.color.r);
        Assert.True(image.enabled && image.gameObject.activeSelf);
        Tick();                                                   // the 103rd late frame
        Assert.Equal(isDestroyed, image == null);
        if (!isDestroyed)
        {
            Assert.False(image.enabled);
            Assert.True(image.gameObject.activeSelf);
            image.gameObject.SetActive(false);
            image.gameObject.SetActive(true);                     // each activation fades again from opaque
            Tick();
            Assert.Equal(1f, image.color.a);
            Assert.True(image.enabled);
        }
    }

    /// <summary>
    /// Both active flags are compared as a pair, so showing both objects, or neither, fails as
    /// well.
    /// </summary>
    [Fact]
    public void A_panel_toggle_shows_the_menu_when_on_and_the_other_panel_when_off()
    {
        GameObject menu = null, panel = null;
        Toggle toggle = null;
        Scene(() =>
        {
            menu = new GameObject("Menu");
            panel = new GameObject("Panel");
            var go = new GameObject("Switch");
            toggle = go.AddComponent<Toggle>();
            var sp = go.AddComponent<SwitchPanels>();
            sp.Menu = menu;
            sp.Panel = panel;
        });
        toggle.isOn = true;
        Assert.Equal((true, false), (menu.activeSelf, panel.activeSelf));
        toggle.isOn = false;
        Assert.Equal((false, true), (menu.activeSelf, panel.activeSelf));
    }

    [Fact]
    public void The_frame_rate_readout_shows_the_mean_every_half_second_and_lifts_the_cap()
    {
        Text label = null;
        Scene(() =>
        {
            var go = new GameObject("FPS");
            label = go.AddComponent<Text>();
            go.AddComponent<FPSCS>().FPSText = label;
        });
        Assert.Equal(300, Application.targetFrameRate);
        // 0.45 s is just short of the half-second interval, so the label must still be null or
        // empty; the further 0.1 s crosses it.
        RunSeconds(0.45);
        Assert.Equal("", label.text ?? "");
        RunSeconds(0.1);
        Assert.Equal(":FPS = 60.00", label.text);
        // At half scale a 1/60 s frame has a scaled length of 1/120 s, and 0.5 / (1/120) is 60;
        // without the time scale the readout would say 120.
        Time.timeScale = 0.5f;                                    // time scale over scaled frame time: still the real rate
        RunSeconds(0.55);
        Assert.Equal(":FPS = 60.00", label.text);
    }

    [Fact]
    public void The_frame_rate_readout_without_a_label_says_so_once_and_switches_off()
    {
        FPSCS fps = null;
        Scene(() => fps = new GameObject("FPS").AddComponent<FPSCS>());
        // Sixty frames give a repeated message the chance to show up, so a single log line means
        // the component stopped after the first.
        Tick(60);
        Assert.Single(Logs, l => l.Text == "FramesPerSecond needs a GUIText component!");
        Assert.False(fps.enabled);
        Assert.Equal(300, Application.targetFrameRate);
    }

    [Fact]
    public void The_test_restart_button_loads_the_test_gameplay_scene()
    {
        Rt.AddScene("Gameplay Test", () => new GameObject("TestLevel"));
        TestScript button = null;
        Scene(() => button = new GameObject("Restart").AddComponent<TestScript>());
        button.Restart();
        Tick();
        Assert.Equal("Gameplay Test", SceneName);
    }

    [Fact]
    public void The_collector_releases_loaded_templates_when_its_object_goes()
    {
        Rt.AddTemplate("Heavy", () => new GameObject("Heavy"));
        GameObject holder = null;
        Scene(() => holder = new GameObject("Holder", typeof(GCCollector)));
        var first = Resources.Load("Heavy");
        // Proves that repeated loads share one cached object; without it the NotSame check at the
        // end would pass even if nothing were ever cached.
        Assert.Same(first, Resources.Load("Heavy"));
        Object.Destroy(holder);
        Tick();
        Assert.NotSame(first, Resources.Load("Heavy"));
    }

    [Fact]
    public void The_diagnostic_says_hello_and_lists_the_renderers_below_it()
    {
        Scene(() =>
        {
            var root = new GameObject("Robot");
            root.AddComponent<MeshRenderer>();
            var arm = new GameObject("Arm");
            arm.transform.SetParent(root.transform, false);
            arm.AddComponent<MeshRenderer>();
            root.AddComponent<Test>();
        });
        Tick();
        var warnings = Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // The names come in one warning, parent before child, each followed by a newline,
        // including the last.
        Assert.Equal(new[] { "hello", "Robot\nArm\n" }, warnings);
    }

    [Fact]
    public void A_dialog_switched_off_mid_slide_stops_and_slides_in_afresh_when_shown_again()
    {
        GameObject dialog = null;
        Scene(() => dialog = new GameObject("Dialog", typeof(DialogAnimation)));
        // One second is halfway through the two-second slide, so a tween is still running when the
        // dialog is switched off.
        RunSeconds(1);
        dialog.SetActive(false);
        Tick();
        Assert.Equal(0, Tween.Count);
        dialog.SetActive(true);
        Assert.Equal(1, Tween.Count);
        RunSeconds(2.05);
        Assert.Equal(Vector3.zero, dialog.transform.position);
    }
}
