namespace Engine.Rendering;

/// <summary>
/// Draws something that changes only now and then through a backend's kept pictures where it has them:
/// <c>if (KeptPicture.Begin(g, key, look, area, opaque)) { draw; KeptPicture.End(g); }</c>. The look must take in
/// every input of the drawing; while it stays the same the kept picture is copied up instead.
/// </summary>
public static class KeptPicture
{
    /// <summary>True when the caller must draw now (then call <see cref="End"/>); false when the kept picture went up.</summary>
    public static bool Begin(IGraphics g, object key, ulong look, Rect area, bool opaque)
    {
        if (g is not IKeptPictures kept) return true;
        if (kept.ShowKeptPicture(key, look, area)) return false;
        kept.BeginKeptPicture(key, look, area, opaque);
        return true;
    }

    public static void End(IGraphics g)
    {
        if (g is IKeptPictures kept) kept.EndKeptPicture();
    }
}
