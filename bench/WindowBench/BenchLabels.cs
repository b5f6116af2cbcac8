using Engine;
using Engine.Rendering;

namespace WindowBench;

/// <summary>The geometry scene's 40 labels, drawn in the UI pass as a HUD would.</summary>
public sealed class BenchLabels : EngineSystem
{
    public override void RenderUI(IGraphics g)
    {
        for (int i = 0; i < BenchLayout.Labels; i++)
            g.DrawText(BenchLayout.LabelTexts[i], BenchLayout.Label(i), 20, Color.white, FontStyle.Normal);
    }
}
