/*
 * Builds the menu's two advert widgets as object trees and hands the pieces to AdWidget and
 * VideoAdWidget through their fields. Both share the same frame, badge and install pill, made by
 * the private helpers. The frame and its contents are left inactive, and nothing here switches
 * them on or starts a clip. The game cards must be registered before VideoWidget runs, because it
 * reads the store ids from them while building.
 */
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Game;

/// <summary>The main menu's two small adverts of the studio's games: a picture under the top-left buttons, a trailer under the coins.</summary>
public static class PromoWidgets
{
    public static readonly Vector2 ImageSize = new(300, 142);
    /// <summary>
    /// Outer size: the 6-unit margins around the content leave 288 × 169 for the trailer.
    /// </summary>
    public static readonly Vector2 VideoSize = new(300, 181);

    /// <summary>
    /// Looked up at each use, so a widget takes the theme current when it is built; a later theme
    /// change does not recolour it.
    /// </summary>
    static UiTheme T => UiTheme.current;

    /// <summary>Adds both widgets to a menu panel; they show and hide with it.</summary>
    public static void Place(UiParent panel)
    {
        var image = ImageWidget(panel, "AdWidget");
        image.GetComponent<RectTransform>().Place(UiAnchor.TopLeft, ImageSize, new Vector2(36, -126));
        var video = VideoWidget(panel, "VideoAdWidget");
        video.GetComponent<RectTransform>().Place(UiAnchor.TopRight, VideoSize, new Vector2(-36, -122));
    }

    /// <summary>An image widget walking the cross-promotion's games.</summary>
    public static AdWidget ImageWidget(UiParent parent, string name)
    {
        var root = UiFactory.Element(parent, name).Size(ImageSize.x, ImageSize.y);
        var w = root.gameObject.AddComponent<AdWidget>();
        var frame = Frame(root, out w.clickableButton);
        w.renderImage = UiFactory.Element(frame, "renderImage").Stretch(6, 6, 6, 6).gameObject.AddComponent<Image>();
        // Pictures and labels let touches through, so the button's face behind them receives the
        // tap.
        w.renderImage.raycastTarget = false;
        w.adLogo = Badge(frame);
        w.downloadButton = Install(frame);
        // These are hidden separately from the frame, which Frame has already switched off, so the
        // frame and the piece must both be activated before anything shows.
        w.renderImage.gameObject.SetActive(false);
        w.adLogo.gameObject.SetActive(false);
        w.downloadButton.gameObject.SetActive(false);
        return w;
    }

    /// <summary>A video widget playing the trailer of each promoted game in turn.</summary>
    public static VideoAdWidget VideoWidget(UiParent parent, string name)
    {
        var root = UiFactory.Element(parent, name).Size(VideoSize.x, VideoSize.y);
        var w = root.gameObject.AddComponent<VideoAdWidget>();
        // The player sits on the root, not on the video area, so hiding the area does not switch
        // the player off.
        w.videoplayer = root.gameObject.AddComponent<VideoPlayer>();
        // With no automatic start and no looping, a clip plays once when asked, which leaves room
        // to move on to the next game.
        w.videoplayer.playOnAwake = false;
        w.videoplayer.isLooping = false;
        w.videoplayer.renderMode = VideoRenderMode.TargetImage;
        var frame = Frame(root, out w.clickableButton);
        var area = UiFactory.Element(frame, "videoArea").Stretch(6, 6, 6, 6).gameObject.AddComponent<VideoImage>();
        area.player = w.videoplayer;
        area.raycastTarget = false;
        w.videoArea = area.gameObject;
        // One container for the badge and the pill, so a single switch shows or hides both.
        var labels = UiFactory.Container(frame, "adAread");
        Badge(labels);
        Install(labels);
        w.adAread = labels.gameObject;
        w.videoArea.SetActive(false);
        w.adAread.SetActive(false);
        // Its own order, so the trailer does not open on the game the picture beside it shows.
        string[] games = { PromoGames.Farm, PromoGames.Skyline, PromoGames.Neon };
        // Filled in step with games, so each trailer keeps its own game's ids.
        w.customAds = new CustomVideoWidget[games.Length];
        for (int i = 0; i < games.Length; i++)
        {
            // A missing card does not drop the trailer, as it would in PromoGames.LoadCards; the
            // entry stays, with empty ids.
            var card = Resources.Load<CrossPromoCreater>(PromoGames.CardPath(games[i]));
            w.customAds[i] = new CustomVideoWidget
            {
                videoClip = PromoClips.For(games[i]),
                bundleId = card != null ? card.bundle_Id : "",
                appId = card != null ? card.ios_GameID : "",
            };
        }
        return w;
    }

    /// <summary>
    /// Makes the rounded panel that is both the background and the tap area, and returns it as the
    /// parent for the contents.
    /// </summary>
    static RectTransform Frame(RectTransform root, out Button button)
    {
        var frame = UiFactory.Element(root, "clickableButton").Stretch();
        var face = frame.gameObject.AddComponent<Image>();
        face.shape = ImageShape.Rounded; face.cornerRadius = 14f;
        face.color = Color.Hex("#1A2246"); face.gradientBottom = Color.Hex("#10162F");
        face.outlineColor = Color.white.WithAlpha(0.28f); face.outlineWidth = 2f; face.shadow = 10f;
        button = frame.gameObject.AddComponent<Button>();
        // The button needs the face as its target graphic, since that image takes the touches for
        // the whole widget.
        button.targetGraphic = face;
        button.pressedScale = 0.97f;
        // Switched off last; callers go on adding children to it while it is inactive.
        frame.gameObject.SetActive(false);
        return frame;
    }

    static Image Badge(RectTransform parent)
    {
        var badge = UiFactory.Element(parent, "adLogo").Place(UiAnchor.TopLeft, new Vector2(40, 24), new Vector2(12, -12)).gameObject.AddComponent<Image>();
        badge.shape = ImageShape.Pill; badge.color = T.accent; badge.gradientBottom = T.accentBottom; badge.raycastTarget = false;
        UiFactory.Label(badge, "Text", "AD", 15, T.textDark, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        return badge;
    }

    /// <summary>
    /// Only looks like a button: it has no Button component and ignores touches, so tapping it
    /// presses the whole frame.
    /// </summary>
    static Image Install(RectTransform parent)
    {
        var pill = UiFactory.Element(parent, "downloadButton").Place(UiAnchor.BottomRight, new Vector2(116, 36), new Vector2(-12, 12)).gameObject.AddComponent<Image>();
        pill.shape = ImageShape.Pill; pill.color = T.success; pill.gradientBottom = T.successBottom; pill.shadow = 5f;
        pill.outlineColor = Color.white.WithAlpha(0.35f); pill.outlineWidth = 1.5f; pill.raycastTarget = false;
        var t = UiFactory.Label(pill, "Text", "INSTALL", 17, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The 8-unit side insets keep the label and its play icon away from the pill's round ends.
        t.rectTransform.Stretch(8, 0, 8, 0);
        t.icon = IconKind.Play;
        return pill;
    }
}
