namespace Engine.Raylib;

/// <summary>The pixel sizes a font is rasterised at. Text is drawn from the nearest size at or above the one asked for.</summary>
internal static class FontSizes
{
    /// <summary>Close steps, so text is at most about a tenth smaller than its atlas and plain bilinear filtering keeps it crisp.</summary>
    public static readonly int[] Ladder =
    {
        10, 11, 12, 13, 14, 15, 16, 17, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 132, 144,
    };

    /// <summary>A size a hair over a step still uses that step: the slight enlargement is invisible.</summary>
    const float Slack = 1.02f;

    public static int PickIndex(float requested)
    {
        for (int i = 0; i < Ladder.Length; i++)
            if (requested <= Ladder[i] * Slack) return i;
        return Ladder.Length - 1;
    }

    /// <summary>The characters every size carries: printable ASCII, Latin-1 and a few typographic marks UI text uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2713, 0x2715, 0x266A,
        });
        return list.ToArray();
    }
}
