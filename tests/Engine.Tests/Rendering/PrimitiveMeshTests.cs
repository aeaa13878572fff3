/*
 * Tests the built-in primitive meshes and the MeshRenderer that shows them. The mesh tests check
 * size, normals, winding and triangle savings on the shared data from PrimitiveMeshes, with Check
 * doing the work for one mesh at one level of detail. The renderer tests cover world bounds, the
 * private copy made by reading a material, and the renderer's entry in the RenderWorld service.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_sizes_unit_normals_and_clockwise_fronts_at_every_level_of_detail(PrimitiveType type, float sx, float sy, float sz)
    {
        for (int level = 0; level < PrimitiveMeshes.DetailLevels; level++) Check(PrimitiveMeshes.Get(type, level), type, new Vector3(sx, sy, sz));
        // Asking without a level gives the very same mesh object as level 0, the finest, so the
        // data is shared and not built per call.
        Assert.Same(PrimitiveMeshes.Get(type), PrimitiveMeshes.Get(type, 0));
        // Only round shapes have curves to simplify, so only they must get down to a third of the
        // triangles or fewer.
        if (PrimitiveMeshes.IsRound(type))
            Assert.True(PrimitiveMeshes.Get(type, PrimitiveMeshes.DetailLevels - 1).TriangleCount * 3 <= PrimitiveMeshes.Get(type).TriangleCount, $"{type}: the coarsest level saves little");
    }

    /// <summary>
    /// The same size is expected at each level, so a coarser mesh may not shrink or shift the
    /// shape. A flat type has a 0 in its size, such as the plane's 10 x 0 x 10.
    /// </summary>
    private static void Check(MeshData mesh, PrimitiveType type, Vector3 size)
    {
        Assert.True(Vector3.Distance(size, mesh.Bounds.size) < 1e-4f, $"{type}: {mesh.Bounds.size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.center) < 1e-4f);
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = mesh.Vertices[idx[i]];
            var cross = Vector3.Cross(mesh.Vertices[idx[i + 1]] - a, mesh.Vertices[idx[i + 2]] - a);
            // On a curved shape the three corner normals differ, so their sum stands for the
            // outward side of the triangle; its length does not matter, as only the sign of the
            // dot is read.
            var normal = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            // clockwise seen from the front, in a left-handed space: the cross product points inward
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{type}: triangle {i / 3} faces the wrong way");
        }
    }

    [Fact]
    public void The_level_of_detail_follows_the_size_on_screen()
    {
        Assert.Equal(0, PrimitiveMeshes.LevelFor(200f));
        Assert.Equal(PrimitiveMeshes.DetailLevels - 1, PrimitiveMeshes.LevelFor(1f));
        int last = 0;
        // Walks down from 200 px in steps of a fifth, so the level may only stay or rise; a fall
        // would mean a finer mesh for a smaller image.
        for (float r = 200f; r >= 0.5f; r *= 0.8f)
        {
            int level = PrimitiveMeshes.LevelFor(r);
            Assert.True(level >= last, $"smaller on screen, finer mesh at {r} px");
            last = level;
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward_and_plane_faces_up()
    {
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        Runtime.Create();
        var go = new GameObject("box");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 1, 4);
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        var r = go.AddComponent<MeshRenderer>();
        var b = r.bounds;
        // The quarter turn about Y swaps the scaled X and Z extents: 2 x 1 x 4 becomes 4 x 1 x 2
        // along the world axes.
        Assert.True(Vector3.Distance(new Vector3(4, 1, 2), b.size) < 1e-4f, $"{b.size}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.center) < 1e-4f);
    }

    [Fact]
    public void Reading_a_renderers_material_copies_it_once_and_leaves_the_shared_one_alone()
    {
        var rt = Runtime.Create();
        var shared = new Material(Color.red) { name = "Red" };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy and makes it the sharedMaterial too,
        // so green reaches neither shared nor b.
        a.material!.color = Color.green;
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(Color.green, a.sharedMaterial!.color);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        var copy = EngineObject.Instantiate(b.gameObject).GetComponent<MeshRenderer>()!;
        // The material of b was never read, so its clone still points at the shared object.
        Assert.Same(shared, copy.sharedMaterial);
        Assert.Equal(3, rt.GetService<RenderWorld>().Renderers.Count);
        EngineObject.DestroyImmediate(copy.gameObject);
        // DestroyImmediate takes the renderer off the list within the call; no frame is run in
        // between.
        Assert.Equal(2, rt.GetService<RenderWorld>().Renderers.Count);
    }
}
