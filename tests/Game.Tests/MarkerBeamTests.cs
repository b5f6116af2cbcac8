using Game.World;

namespace Game.Tests;

/// <summary>A marker's column of light is see-through, so it never hides the robot; its ground ring stays solid.</summary>
public class MarkerBeamTests
{
    [Fact]
    public void The_beam_is_translucent_and_the_ring_is_not()
    {
        var colours = ArtKit.Marker.Meshes.SelectMany(m => m.mesh.colors32.Zip(m.mesh.vertices)).ToList();
        var beam = colours.Where(c => c.Second.y > 1f).Select(c => c.First.a).ToList();
        var ring = colours.Where(c => c.Second.y < 0.2f && new Vector2(c.Second.x, c.Second.z).magnitude > 1.8f).Select(c => c.First.a).ToList();
        Assert.NotEmpty(beam);
        Assert.All(beam, a => Assert.InRange(a, 60, 160));
        Assert.NotEmpty(ring);
        Assert.All(ring, a => Assert.Equal(255, a));
    }
}
