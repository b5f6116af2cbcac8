namespace Engine;

internal static class Primitives
{
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.For(type);
        return go;
    }
}
