namespace Engine.Rendering;

/// <summary>What a backend sent to the screen for one frame: counted as it draws, read after the frame.</summary>
public struct RenderStats
{
    /// <summary>Mesh draws the scene asked for (renderers and drawers that passed culling).</summary>
    public int meshes;
    /// <summary>Draw calls the 3D pass made (one per mesh piece and light mode, each drawing many copies).</summary>
    public int drawCalls3D;
    /// <summary>Triangles the 3D pass drew, every copy counted.</summary>
    public int triangles3D;
    /// <summary>Triangles of 2D shapes and text quads sent to the screen or the UI layer.</summary>
    public int triangles2D;

    public override readonly string ToString() =>
        $"{meshes} meshes, {drawCalls3D} 3D draws, {triangles3D} 3D triangles, {triangles2D} 2D triangles";
}
