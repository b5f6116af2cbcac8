using Engine;
using Game;
using Game.World;

namespace GameFrameBench;

/// <summary>
/// Takes the level in play apart piece by piece and measures again after each step, to show where a frame's time
/// goes: the scenery's detail switching, the sleeping of far objects, then the level's parts and the HUD's.
/// </summary>
static class Probe
{
    public static void Run(FrameRunner runner, BenchOptions o)
    {
        int frames = Math.Max(60, o.Frames / 2), rounds = Math.Max(1, o.Rounds / 2);
        void Step(string what)
        {
            runner.Settle(0.5);
            Console.WriteLine(runner.Measure(what, frames, rounds).ToJson());
        }
        string leaf = o.Level.Mall ? null : LevelContent.LeafName(LevelLoader.ContentPath(o.Level.Mode, o.Level.Index));
        var root = leaf != null ? GameObject.Find(leaf) : null;
        if (root != null)
        {
            var detail = root.GetComponentInChildren<SceneryDetail>();
            if (detail != null) { detail.enabled = false; Step("without detail switching"); }
            var sleeper = root.GetComponent<ProximityActivator>();
            if (sleeper != null) { sleeper.enabled = false; Step("without sleeping"); }
            foreach (var path in new[] { "Enemies", "Traffic", "Hazards", "Route", "LevelCanvas", "Scenery" })
            {
                var part = root.transform.Find(path);
                if (part == null) continue;
                part.gameObject.SetActive(false);
                Step("without " + path);
            }
        }
        foreach (var name in new[] { "TouchControls", "MinimapCanvas", "GamePlayHud" })
        {
            var go = GameObject.Find(name);
            if (go == null) continue;
            go.SetActive(false);
            Step("without " + name);
        }
    }
}
