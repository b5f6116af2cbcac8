/*
 * Builds a scene object for a basic shape, pairing a renderer that shows the mesh from
 * PrimitiveMeshes with a collider chosen by type.
 */
namespace Engine;

internal static class Primitives
{
    /// <summary>The shape's renderer plus the collider that matches its mesh; flat shapes get a box with no thickness.</summary>
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        // The mesh is one cached instance shared by the objects of this type, so changing its
        // vertices changes them all.
        r.mesh = PrimitiveMeshes.For(type);
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
            case PrimitiveType.Cone:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                // Matches MakePlane, whose corners lie at -5 and 5 in x and z: 10 across, no
                // height.
                go.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
                break;
        }
        return go;
    }
}
