/*
 * Builds the loading screen from code and leaves its animation to LoadingScreenView. BuildMain and
 * BuildSecond share one Build; the flag decides which loader component joins the "Loader" object
 * and which of the view's two loader fields is set. The view times the progress bar from that
 * loader, so the widgets have to be handed over together with it. The picture and labels belong to
 * the canvas, while the spinner and the bar's fill are LiveGraphic components that use their rect
 * transforms only to find where to draw in the GUI pass.
 */
using Engine.UI;

namespace Game;

/// <summary>"Loading": the loading picture, the game's title, an animated progress bar and spinner, and the loader.</summary>
public static class LoadingScene
{
    /// <summary>
    /// The view picks a line by unscaled time, four seconds each, modulo the array's length: at 9
    /// seconds it shows index 2. Build reads Tips[0], so the array needs at least one entry.
    /// </summary>
    static readonly string[] Tips =
    {
        "Tip: follow the glowing markers to reach the goal.",
        "Tip: every completed level pays 1000 coins.",
        "Tip: watch the traffic before you cross the street.",
        "Tip: new robots wait for you in the character shop.",
    };

    public static void BuildMain() => Build(second: false);
    public static void BuildSecond() => Build(second: true);

    static void Build(bool second)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;

        var canvas = ShellUi.Canvas("LoadingCanvas");
        var ct = canvas.transform;

        var picture = ShellUi.Image(ct, "LoadingPicture", Color.white);
        picture.texture = ProceduralArt.LoadingPicture;
        picture.rectTransform.Stretch();

        var titlePlate = ShellUi.Image(ct, "TitlePlate", new Color(0.06f, 0.05f, 0.18f, 0.72f));
        titlePlate.shape = ImageShape.Rounded;
        titlePlate.cornerRadius = 28;
        titlePlate.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 150), new Vector2(0, -60));
        var title = ShellUi.Label(titlePlate.transform, "Title", GameInfo.Title.ToUpperInvariant(), 72, Color.white, Engine.Rendering.FontStyle.Bold);
        title.shadowColor = new Color(0, 0, 0, 0.6f);
        // The insets run left, bottom, right, top. In the 150-high plate the title gets 150 - 34 -
        // 10 = 106 units, and the subtitle gets 150 - 10 - 106 = 34 below it.
        title.rectTransform.Stretch(0, 34, 0, 10);
        var subtitle = ShellUi.Label(titlePlate.transform, "Subtitle", "TEN CITY LEVELS  •  TWO MODES", 22, Color.Hex("#FFCF6B"), Engine.Rendering.FontStyle.Bold);
        subtitle.rectTransform.Stretch(0, 10, 0, 106);

        var spinner = ShellUi.Node(ct, "Spinner").AddComponent<SpinnerGraphic>();
        spinner.color = Color.Hex("#FFCF6B");
        spinner.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(56, 56), new Vector2(0, 170));

        // Left-aligned in a box as wide as "LOADING...", so the word stays put while the dots count.
        var status = ShellUi.Label(ct, "Status", "LOADING", 30, Color.white, Engine.Rendering.FontStyle.Bold, TextAnchor.MiddleLeft);
        status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(162, 40), new Vector2(0, 118));

        var track = ShellUi.Image(ct, "ProgressTrack", new Color(1, 1, 1, 0.18f));
        track.shape = ImageShape.Pill;
        track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(720, 26), new Vector2(0, 78));
        var fill = ShellUi.Node(track.transform, "ProgressFill").AddComponent<LiveProgressFill>();
        fill.color = Color.Hex("#FFCF6B");
        fill.bottomColor = Color.Hex("#F28C5A");
        // The rect keeps the full width inside the track, 720 - 8 = 712; fillAmount shortens only
        // what is drawn, so half progress paints 356 units.
        fill.GetComponent<RectTransform>().Stretch(4, 4, 4, 4);

        var tip = ShellUi.Label(ct, "Tip", Tips[0], 22, new Color(1, 1, 1, 0.85f));
        tip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 32), new Vector2(0, 36));

        var loader = new GameObject("Loader");
        var script = loader.AddComponent<LoadingScript>();
        script.Loading = picture;
        var view = loader.AddComponent<LoadingScreenView>();
        view.progressFill = fill;
        view.statusText = status;
        view.tipText = tip;
        view.spinner = spinner;
        view.tips = Tips;
        // The view asks handler first and secondLoader next, so one of them is set and the other
        // stays null. With secondLoader the bar counts from the view's own Start.
        if (second)
        {
            view.secondLoader = loader.AddComponent<LoadingSce>();
            // Has to match the scene name that GameBuild registers for SecondMenuScene.
            view.secondLoader.menuScene = "Main_Menu";
        }
        else view.handler = loader.AddComponent<loadingHandler>();
    }
}
