/*
 * Turns a world setting into the full palette and habits a town is drawn with. For picks one arm
 * by setting and fills a new TownStyle from hex strings, which C and Cs convert to single colours
 * and to arrays. Single colours are used as they are, while the arrays hold alternatives from
 * which Pick draws one with the caller's random generator. The class keeps no static state, so a
 * repeatable town depends on the generator passed in and on the order of the draws.
 */
namespace Game.World;

/// <summary>Colours and habits of a town: what its streets, buildings and props look like in one setting.</summary>
public sealed class TownStyle
{
    /// <summary>
    /// Copied from the argument of For. It doesn't tell whether things glow: DesertDusk sets night
    /// as well as CityNight, so test the flags for that.
    /// </summary>
    public WorldSetting setting;
    /// <summary>Windows, lamp heads and signs glow (drawn unlit); most windows are lit.</summary>
    public bool night;
    /// <summary>Adobe houses, dirt roads, cacti and palms instead of offices, asphalt and street trees.</summary>
    public bool desert;

    /// <summary>
    /// The compiler doesn't notice a field that an arm of For leaves out; it silently keeps its
    /// default value. A new colour therefore has to be added to each arm.
    /// </summary>
    public Color32 outskirts, asphalt, laneMark, centreMark, crosswalk, sidewalk, kerb, lotGround, lotGrass;
    /// <summary>
    /// The palettes differ in length between settings (bodies has 8 entries by day, 7 at night, 6
    /// in the desert), so an index kept from one style may be out of range in another. An array
    /// left unset stays null and makes Pick throw.
    /// </summary>
    public Color32[] bodies;
    public Color32[] trims;
    public Color32 glass, glassFrame, windowDark;
    public Color32[] windowLit;
    public Color32[] awnings;
    public Color32[] signs;
    public Color32 roof, roofUnit;
    public Color32 trunk;
    public Color32[] leaves;
    public Color32 pole, lampHead, lampGlow;
    public Color32[] cars;
    /// <summary>Share of windows lit at night (0 to 1).</summary>
    public float litShare;

    static Color32 C(string hex) => Color.Hex(hex);
    /// <summary>
    /// Keeps the order of the arguments, and ToArray converts them at once, so later reads parse
    /// nothing.
    /// </summary>
    static Color32[] Cs(params string[] hex) => hex.Select(C).ToArray();

    /// <summary>
    /// Each call parses the strings again and returns a separate object, so changes to one style
    /// don't reach another. A setting without an arm throws instead of falling back to a default
    /// look.
    /// </summary>
    public static TownStyle For(WorldSetting s) => s switch
    {
        WorldSetting.CityDay => new TownStyle
        {
            setting = s,
            outskirts = C("#6FAE4F"), asphalt = C("#4A4E57"), laneMark = C("#F2F2EC"), centreMark = C("#F4C542"),
            crosswalk = C("#EDEDE6"), sidewalk = C("#B3AFA7"), kerb = C("#8E8B86"), lotGround = C("#8F8A80"), lotGrass = C("#77B255"),
            bodies = Cs("#E8D8C3", "#D9A48A", "#9FB7C9", "#E6E1D6", "#C7785F", "#B8C4A8", "#F0C987", "#8E9BB0"),
            trims = Cs("#F4F1EA", "#6D6A73", "#9A7B5F", "#D6D0C4"),
            glass = C("#5C86B3"), glassFrame = C("#3B4C63"), windowDark = C("#36465E"),
            windowLit = Cs("#8FB8DE", "#7AA6D1"),
            awnings = Cs("#E0483E", "#2F8F6B", "#F2A541", "#3B6FB6", "#C2457A"),
            signs = Cs("#FFD23F", "#FF6B6B", "#4ECDC4", "#FFFFFF"),
            roof = C("#7E7F86"), roofUnit = C("#B4B8BD"),
            trunk = C("#7A5636"), leaves = Cs("#4E9A3E", "#62B04A", "#3F8A3A"),
            pole = C("#4D545E"), lampHead = C("#E9E6D8"), lampGlow = C("#FFF1C2"),
            cars = Cs("#D7263D", "#1B98E0", "#F4D35E", "#EEEEEE", "#2E2E38", "#3BB273", "#F08A4B"),
            litShare = 0f,
        },
        WorldSetting.CityNight => new TownStyle
        {
            setting = s, night = true,
            outskirts = C("#23382A"), asphalt = C("#2B2D36"), laneMark = C("#C9CAD6"), centreMark = C("#E0B040"),
            crosswalk = C("#B9BAC6"), sidewalk = C("#5E5F6B"), kerb = C("#484955"), lotGround = C("#3E3F4A"), lotGrass = C("#2C4A30"),
            bodies = Cs("#4B5066", "#5A4A5C", "#3E4A5E", "#615A6E", "#4A5A5A", "#6B5A52", "#3C3F55"),
            trims = Cs("#80869E", "#2A2C38", "#A08A7A"),
            glass = C("#1E2A44"), glassFrame = C("#15192A"), windowDark = C("#1A1F33"),
            windowLit = Cs("#FFD98A", "#FFE7B0", "#FFC46B", "#BFE3FF", "#FFB3E6"),
            awnings = Cs("#B0304A", "#1F7A66", "#C7862F", "#35589A"),
            signs = Cs("#FF3FA4", "#3FF0FF", "#B4FF3F", "#FFB13F", "#9D6BFF"),
            roof = C("#3A3C47"), roofUnit = C("#5B5E6B"),
            trunk = C("#3E2E22"), leaves = Cs("#24502C", "#2D5E33"),
            pole = C("#3A3E48"), lampHead = C("#FFF4D0"), lampGlow = C("#FFE6A8"),
            cars = Cs("#B01E30", "#1767A6", "#D9B84A", "#C8C8D0", "#16161C", "#2A8050"),
            litShare = 0.62f,
        },
        WorldSetting.DesertDusk => new TownStyle
        {
            setting = s, desert = true, night = true,
            outskirts = C("#E2B07A"), asphalt = C("#B98D62"), laneMark = C("#E9CFA5"), centreMark = C("#E9CFA5"),
            crosswalk = C("#D7B487"), sidewalk = C("#C99A6A"), kerb = C("#A57A52"), lotGround = C("#D8AA78"), lotGrass = C("#9DA35A"),
            bodies = Cs("#D9A066", "#C98B55", "#E3B98A", "#D08A5E", "#E8C9A0", "#B8764A"),
            trims = Cs("#8A5A36", "#F1DDBF", "#6F4A2E"),
            glass = C("#4A4660"), glassFrame = C("#5A3B26"), windowDark = C("#3D344A"),
            windowLit = Cs("#FFC56B", "#FFB347", "#FFD98A"),
            awnings = Cs("#2F7F8F", "#C9473A", "#E1A23B", "#6B8F3A"),
            signs = Cs("#FF8A3D", "#3FE0D0", "#FFD23F"),
            roof = C("#B88457"), roofUnit = C("#8A6A4A"),
            trunk = C("#8B6A45"), leaves = Cs("#5E8C3A", "#73A047", "#4F7A33"),
            pole = C("#5A4634"), lampHead = C("#FFE2A8"), lampGlow = C("#FFD27A"),
            cars = Cs("#A63D2F", "#3C6E8F", "#D9A441", "#E6DCC8", "#4A4238"),
            litShare = 0.4f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "Towns are built only for the outdoor settings."),
    };

    /// <summary>
    /// Next excludes its upper bound: with four trims the index runs from 0 to 3. Each call
    /// advances rng, even for a single entry, so adding, dropping or reordering calls changes later
    /// picks for the same seed, and resizing a palette can too. An empty array throws, because
    /// Next(0) returns 0 and there is no entry 0.
    /// </summary>
    public static T Pick<T>(System.Random rng, T[] from) => from[rng.Next(from.Length)];
}
