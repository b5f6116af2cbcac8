/*
 * Tests the two adverts on the main menu: the picture, which changes about once a minute, and the
 * trailer, which changes with each clip. Every test boots a PromoRun into _run, which Ids reads
 * and Dispose closes, and then lets real time pass. Picture and Trailer search the scene anew on
 * each use, so they give null once a widget has left. The picture takes its game from the static
 * CrossPromoManager.seq_CrossPromo, and games listed in the run's InstalledPackages are passed
 * over. CountingGraphics, at the end, records which textures are released.
 */
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;
using Engine.UI;

namespace Game.Tests;

/// <summary>The main menu's picture and trailer adverts of the studio's games.</summary>
public class PromoWidgetTests : IDisposable
{
    PromoRun _run;

    public void Dispose() => _run?.Dispose();

    static AdWidget Picture => Object.FindObjectOfType<AdWidget>();
    static VideoAdWidget Trailer => Object.FindObjectOfType<VideoAdWidget>();

    /// <summary>
    /// Bundle ids in list order, which is the order of the turns. Read on each use, so it follows
    /// changes a test makes to the list.
    /// </summary>
    string[] Ids => _run.Manager.crossPromos.Select(g => g.bundle_Id).ToArray();

    [Fact]
    public void The_picture_shows_the_next_game_every_minute_and_leads_to_its_store_page()
    {
        var run = _run = PromoRun.ToMenu();
        var w = Picture;
        Assert.NotNull(w);
        Assert.True(w.renderImage.gameObject.activeInHierarchy && w.adLogo.gameObject.activeInHierarchy && w.downloadButton.gameObject.activeInHierarchy);
        var shown = new List<string> { w.appId };
        Assert.Same(run.Manager.crossPromos.First(g => g.bundle_Id == w.appId).sprite_Promo, w.renderImage.texture);
        // Each pass times one showing, up to the moment the picture hides, and then the gap until
        // the next one appears.
        for (int i = 0; i < 3; i++)
        {
            double shownAt = run.Real;
            while (w.renderImage.gameObject.activeInHierarchy) run.Tick();
            double hiddenAt = run.Real;
            // The first showing began before this clock did, since ToMenu runs on for three
            // seconds after reaching the menu. Only that one gets the lower limit of 50; later
            // ones must last the full time to within 0.1 s.
            Assert.InRange(hiddenAt - shownAt, i == 0 ? 50 : AdWidget.ShowSeconds - 0.1, AdWidget.ShowSeconds + 0.1);
            while (!w.renderImage.gameObject.activeInHierarchy) run.Tick();
            // Between two adverts the frame stays, empty, for a moment.
            Assert.Equal(AdWidget.ButtonDelay + AdWidget.PictureDelay, run.Real - hiddenAt, 1);
            shown.Add(w.appId);
        }
        // The picture opens on the second game and wraps after the third.
        Assert.Equal(new[] { Ids[1], Ids[2], Ids[0], Ids[1] }, shown);

        run.Click(w.clickableButton);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + w.appId, run.Runtime.Platform.OpenedUrls.Last());
    }

    [Fact]
    public void The_trailer_plays_each_game_in_turn_and_leads_to_the_store_page_of_the_one_on_screen()
    {
        var run = _run = PromoRun.ToMenu();
        var w = Trailer;
        Assert.True(w.videoplayer.isPlaying);
        Assert.True(w.videoArea.activeInHierarchy && w.adAread.activeInHierarchy);
        var shown = new List<string> { w.appId };
        for (int i = 0; i < 3; i++)
        {
            // The extra 0.1 s lands just inside the next clip. Over three rounds this adds up to
            // only 0.3 s, so no clip is skipped.
            run.RunFor(PromoClips.Seconds + 0.1);
            shown.Add(w.appId);
        }
        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, id => Assert.Contains(id, Ids));
        // After three changes the fourth reading is back at the first game.
        Assert.Equal(shown[0], shown[3]);
        run.Click(w.clickableButton);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + w.appId, run.Runtime.Platform.OpenedUrls.Last());
    }

    [Fact]
    public void An_installed_game_is_skipped_and_the_first_game_not_installed_becomes_current()
    {
        // The picture opens on the second game; with that one installed it shows the first instead.
        var run = _run = PromoRun.ToMenu(options: o => o.InstalledPackages.Add("com.studio.neon.drift"));
        Assert.Equal("com.studio.skyline.stunts", Picture.appId);
        Assert.NotEqual("com.studio.neon.drift", Trailer.appId);
        // Skipping moves the shared index itself, so it points at the game really shown and not at
        // the installed one.
        Assert.Equal(0, CrossPromoManager.seq_CrossPromo);
        // The next turn lands on the installed game again, so the first game not installed is shown again.
        run.RunFor(61.3);
        Assert.Equal("com.studio.skyline.stunts", Picture.appId);
        Assert.Equal(0, CrossPromoManager.seq_CrossPromo);
    }

    [Fact]
    public void A_game_installed_while_the_player_was_away_is_skipped_once_the_game_has_the_focus_back()
    {
        var run = _run = PromoRun.ToMenu();
        Assert.Equal("com.studio.neon.drift", Picture.appId);
        // Farm is third in the list and so next after Neon. Without a new look at the installed
        // games on regaining focus, it would be shown below instead of Skyline.
        run.Runtime.Options.InstalledPackages.Add("com.studio.pocket.farm");
        run.Runtime.SetFocus(false);
        run.Tick(2);
        run.Runtime.SetFocus(true);
        run.RunFor(61.3);
        Assert.Equal("com.studio.skyline.stunts", Picture.appId);
    }

    [Fact]
    public void With_every_game_installed_both_adverts_leave_the_menu()
    {
        var run = _run = PromoRun.ToMenu(options: o => o.InstalledPackages.AddRange(new[] { "com.studio.skyline.stunts", "com.studio.neon.drift", "com.studio.pocket.farm" }));
        Assert.Null(Picture);
        Assert.Null(Trailer);
        Assert.Null(run.Find("mainPnl/AdWidget"));
        // Only the adverts go; the coin button on the same panel has to stay.
        Assert.NotNull(run.Find("mainPnl/WatchVideoForCoins()"));
    }

    [Theory]
    [InlineData("no games")]
    [InlineData("no manager")]
    public void A_picture_with_nothing_to_show_leaves_the_screen(string why)
    {
        var run = _run = PromoRun.ToMenu();
        // The two cases reach the widget differently: a manager with an empty list, or no manager
        // at all, because it is destroyed along with the controller's object.
        if (why == "no games") run.Manager.crossPromos.Clear();
        else Object.Destroy(run.Controller.gameObject);
        run.Tick(2);
        var w = PromoWidgets.ImageWidget(run.Find("mainPnl").GetComponent<RectTransform>(), "SecondWidget");
        run.Tick(3);
        // The variable still refers to the widget, so the check relies on the engine's == counting
        // a destroyed object as null.
        Assert.True(w == null, "the widget is gone");
    }

    [Fact]
    public void A_shared_index_past_a_shorter_list_starts_over()
    {
        var run = _run = PromoRun.ToMenu();
        // Nine is past the end of the three games. The widget must start at the first one, not
        // fail or carry on from a remainder.
        CrossPromoManager.seq_CrossPromo = 9;
        var w = PromoWidgets.ImageWidget(run.Find("mainPnl").GetComponent<RectTransform>(), "SecondWidget");
        run.RunFor(1.5);
        Assert.Equal(Ids[0], w.appId);
        Assert.True(w.renderImage.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_adverts_go_on_after_their_panel_was_hidden_and_shown_again()
    {
        var run = _run = PromoRun.ToMenu();
        // Kept in a variable so that the same object can be switched on again after it was hidden.
        var menu = run.Find("mainPnl");
        string before = Picture.appId;
        run.Click(run.Find("mainPnl/settingBtn()").GetComponent<Button>());
        run.RunFor(1);
        // Settings opens over the main panel; hiding the panel itself is what a scene change of panels does.
        menu.SetActive(false);
        run.RunFor(1);
        menu.SetActive(true);
        run.RunFor(1.5);
        // Coming back starts the next advert and does not resume the old one.
        Assert.NotEqual(before, Picture.appId);
        Assert.True(Picture.renderImage.gameObject.activeInHierarchy);
        Assert.True(Trailer.videoplayer.isPlaying);
        // Another full turn shows that the rotation itself is running again, not just that one
        // picture came back.
        run.RunFor(61.5);
        Assert.True(Picture.renderImage.gameObject.activeInHierarchy);
    }

    [Fact]
    public void After_the_boot_scene_is_entered_again_the_adverts_still_have_the_live_games()
    {
        var run = _run = PromoRun.ToMenu();
        // Remembered before the boot scene loads again, so the check below can tell the surviving
        // manager from a newly made one.
        var live = run.Controller.crossPromoManager;
        Engine.SceneManagement.SceneManager.LoadScene("Boot");
        run.Tick(3);
        run.RunUntilMenu();
        Assert.Same(live, CrossPromoManager.instance);
        Assert.NotNull(Picture);
        Assert.True(Picture.renderImage.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_replaced_picture_is_released_from_graphics_memory()
    {
        var run = _run = PromoRun.ToMenu();
        // Installed once the menu is up, so only releases from here on are recorded.
        var released = CountingGraphics.Install(run.Runtime);
        var w = Picture;
        var first = w.renderImage.texture;
        run.RunFor(61.3);
        Assert.NotSame(first, w.renderImage.texture);
        Assert.Contains(first, released);
        // The picture now on screen must not be released along with the old one.
        Assert.DoesNotContain(w.renderImage.texture, released);
    }

    /// <summary>The headless graphics, with a record of the textures released.</summary>
    sealed class CountingGraphics : IGraphics
    {
        /// <summary>
        /// Drawing and size queries all pass straight through to this one, so the run behaves as it
        /// would without the wrapper.
        /// </summary>
        readonly IGraphics _g;
        readonly List<Texture2D> _released = new();
        CountingGraphics(IGraphics inner) { _g = inner; }

        /// <summary>
        /// Puts the wrapper in the runtime's place for graphics and returns the live list, not a
        /// snapshot: textures released later appear in the list the caller already holds.
        /// </summary>
        public static List<Texture2D> Install(EngineRuntime rt)
        {
            var counting = new CountingGraphics(rt.Graphics);
            rt.Graphics = counting;
            return counting._released;
        }

        public int Width => _g.Width;
        public int Height => _g.Height;
        public bool IsHeadless => _g.IsHeadless;
        public void BeginFrame(Color clear) => _g.BeginFrame(clear);
        public void FillGradient(Rect r, Color top, Color bottom) => _g.FillGradient(r, top, bottom);
        public void Begin3D(in CameraView view, in SceneLighting light) => _g.Begin3D(view, light);
        public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) => _g.DrawMesh(mesh, model, color, unlit);
        public void End3D() => _g.End3D();
        public void FillRect(Rect r, Color c) => _g.FillRect(r, c);
        public void FillRoundedRect(Rect r, float radius, Color c) => _g.FillRoundedRect(r, radius, c);
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => _g.StrokeRoundedRect(r, radius, thickness, c);
        public void FillCircle(Vector2 center, float radius, Color c) => _g.FillCircle(center, radius, c);
        public void FillRing(Vector2 center, float inner, float outer, float start, float end, Color c) => _g.FillRing(center, inner, outer, start, end, c);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _g.FillTriangle(a, b, c, color);
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => _g.DrawLine(a, b, thickness, c);
        public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => _g.DrawText(text, position, size, c, style);
        public Vector2 MeasureText(string text, float size, FontStyle style) => _g.MeasureText(text, size, style);
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => _g.DrawTexture(texture, source, dest, rotation, tint);
        public void BeginClip(Rect r) => _g.BeginClip(r);
        public void EndClip() => _g.EndClip();
        public bool CaptureScreenshot(string path, out string error) => _g.CaptureScreenshot(path, out error);
        public void EndFrame() => _g.EndFrame();
        public void Release(Mesh mesh) => _g.Release(mesh);
        /// <summary>
        /// Notes the texture and still passes the call on, so the wrapped graphics can do its own
        /// release.
        /// </summary>
        public void Release(Texture2D texture) { _released.Add(texture); _g.Release(texture); }
    }
}
