namespace Engine.Rendering;

/// <summary>
/// Something drawn in the 3D pass besides mesh renderers (particles, trails). The render system calls it after
/// the renderers, between Begin3D and End3D, with the main camera's view, so it shares that camera and light.
/// </summary>
public interface I3DDrawer
{
    void Draw3D(IGraphics g, in CameraView view, float aspect);
}
