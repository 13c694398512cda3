/*
 * Bakes the city into arrays of transposed world matrices, one array for each pair of mesh and
 * material, and draws each array with a single instanced call. The constructor loads the shader,
 * so it needs an open raylib window; it fills the groups through a local Add, freezes them into
 * arrays and sends the light uniforms. DrawFrame then rewrites the slots listed for the car parts
 * and issues the calls, leaving houses, people and ground as they were built. Upload caches each
 * mesh so that groups of different materials share one copy, and Dispose releases the meshes, the
 * shader and the material's maps while the window still exists.
 */
using System.Numerics;
using Kerbrunner.Engine;
using Kerbrunner.Raylib;
using Raylib_cs;
using EMaterial = Kerbrunner.Engine.Material;
using EMesh = Kerbrunner.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Kerbrunner.Bench;

/// <summary>
/// The same city drawn by a plain raylib loop: the same triangles, the same shader and
/// lights, one <c>DrawMeshInstanced</c> per mesh and material as the game's renderer makes,
/// matrices kept in arrays and only the cars' recomputed each frame. No engine, no scene walk.
/// </summary>
internal sealed unsafe class BareCity : IDisposable
{
    private readonly City _city;
    /// <summary>
    /// Each engine mesh is uploaded once and shared: the box serves houses, car bodies and windows,
    /// yet Dispose unloads it a single time.
    /// </summary>
    private readonly Dictionary<EMesh, RMesh> _meshes = new();
    private readonly List<(RMesh Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms)> _groups = new();
    /// <summary>
    /// Gives the index in _groups for a mesh and material; it is filled and read while the
    /// constructor runs.
    /// </summary>
    private readonly Dictionary<(EMesh, EMaterial), int> _groupOf = new();
    /// <summary>
    /// Remembers where each car part's matrix sits (group and slot), so that DrawFrame can
    /// overwrite it in place without searching.
    /// </summary>
    private readonly List<(int Group, int Slot, int Car, Vector3 Offset, Vector3 Scale, bool Wheel)> _carParts = new();
    private readonly Shader _shader;
    private Raylib_cs.Material _material;

    public BareCity(City city)
    {
        _city = city;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(LitShader.VertexSource, LitShader.FragmentSource);
        // DrawMeshInstanced feeds its per-instance matrices to whatever attribute the MatrixModel
        // location names, so that entry has to hold the attribute's location and not a uniform's.
        // Without it the instances would not get their own places.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        // Matrices gather here by group index, because the number in each group is not known until
        // the last person is added.
        var lists = new Dictionary<int, List<Matrix4x4>>();
        void Add(EMesh mesh, EMaterial material, Matrix4x4 world)
        {
            if (!_groupOf.TryGetValue((mesh, material), out var g))
            {
                g = _groupOf[(mesh, material)] = _groups.Count;
                // The empty array holds the place until the lists are turned into arrays below.
                _groups.Add((Upload(mesh), material.Color.ToRaylib(), []));
                lists[g] = new List<Matrix4x4>();
            }

            // System.Numerics keeps a translation in its fourth row, raylib in its fourth column.
            // A move by (3, 0, 0) has its 3 in M41 before the transpose and in M14 after it.
            lists[g].Add(Matrix4x4.Transpose(world));
        }

        Add(EMesh.Plane, city.Ground, Matrix4x4.CreateScale(1400f, 1f, 1400f) * Matrix4x4.CreateTranslation(0f, 0f, 300f));
        foreach (var (centre, size, material) in city.Houses)
        {
            Add(EMesh.Box, city.HouseMaterials[material], Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
        }

        for (var c = 0; c < City.Cars; c++)
        {
            foreach (var (mesh, material, offset, scale, wheel) in city.CarParts(c))
            {
                // The identity only reserves a slot: DrawFrame writes the real matrix before the
                // first draw.
                Add(mesh, material, Matrix4x4.Identity);
                var g = _groupOf[(mesh, material)];
                // The slot is the index of the matrix just added. The four wheels of a car share
                // one group, so car 0 has wheel slots 0 to 3 and car 1 has 4 to 7.
                _carParts.Add((g, lists[g].Count - 1, c, offset, scale, wheel));
            }
        }

        foreach (var (feet, coat) in city.People)
        {
            Add(EMesh.Cylinder, city.CoatMaterials[coat], Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 0.8f, 0f)));
            Add(EMesh.Sphere, city.Skin, Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 1.8f, 0f)));
        }

        for (var i = 0; i < _groups.Count; i++)
        {
            // From here on the arrays keep their length, which is what keeps the slots in
            // _carParts valid.
            _groups[i] = _groups[i] with { Transforms = lists[i].ToArray() };
        }

        SetLights();
    }

    /// <summary>
    /// Comes to 1 ground + 2,000 houses + 40 × 6 car parts + 100 × 2 people parts = 2,441.
    /// </summary>
    public int Instances => _groups.Sum(g => g.Transforms.Length);

    /// <summary>
    /// One call for each group: at most 1 ground, 4 house, 3 body, 1 window, 1 tyre, 2 coat and 1
    /// skin, 13 in all.
    /// </summary>
    public int Calls => _groups.Count;

    public void DrawFrame(double seconds)
    {
        foreach (var (group, slot, car, offset, scale, wheel) in _carParts)
        {
            var (position, rotation) = City.CarPose(car, seconds);
            // Indexing the list yields a copy of the tuple, but the copy refers to the same array,
            // so the write reaches the matrices drawn below.
            _groups[group].Transforms[slot] = Matrix4x4.Transpose(City.PartMatrix(offset, scale, wheel, position, rotation));
        }

        var view = new CameraView(City.CameraPosition, City.CameraRotation, 60f, Raylib_cs.Raylib.GetScreenWidth() / (float)Raylib_cs.Raylib.GetScreenHeight(), 0.3f, 1500f);
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.ClearBackground(City.Sky.Horizon.ToRaylib());
        // BeginMode3D builds its projection from these planes, so they must be set before it. They
        // match the near and far distances given to the view above.
        Rlgl.SetClipPlanes(0.3, 1500.0);
        // This camera is there for its projection. Its own view, from the origin down -Z, is
        // replaced on the next line by the city camera's, transposed to raylib's layout.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
        // In rlgl 0 culls front faces and 1 back faces; the usual value is put back after
        // EndMode3D.
        Rlgl.SetCullFace(0);
        foreach (var (mesh, color, transforms) in _groups)
        {
            // Maps is a pointer, so the colour goes straight into the one material that the groups
            // share, and has to be written before each call.
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            Raylib_cs.Raylib.DrawMeshInstanced(mesh, _material, transforms, transforms.Length);
        }

        Raylib_cs.Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(m);
        }

        Raylib_cs.Raylib.UnloadShader(_shader);
        // Only the maps array is left to free. UnloadMaterial would also unload the shader, which
        // has just been released.
        Raylib_cs.Raylib.MemFree(_material.Maps);
    }

    private RMesh Upload(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var uploaded))
        {
            return uploaded;
        }

        var src = PrimitiveGeometry.TrianglesOf(mesh);
        // The counts come first because the Alloc calls below size their buffers from them. Three
        // indices make a triangle, so 36 indices give 12.
        var m = new RMesh { VertexCount = src.Vertices!.Length, TriangleCount = src.Indices!.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        src.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        src.Normals!.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        src.TexCoords!.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        // Raylib's indices are 16 bits wide, so a mesh sent this way can address at most 65,536
        // vertices.
        src.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        m.ColorsAs<Raylib_cs.Color>().Fill(new Raylib_cs.Color(255, 255, 255, 255));
        // Uploading writes the buffer ids into m, so the struct is cached after this call; a copy
        // taken earlier would have nothing to draw or unload. False asks for static buffers.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        _meshes[mesh] = m;
        return m;
    }

    /// <summary>The same sun and lamps the scene has, set once: nothing in this loop changes them.</summary>
    private void SetLights()
    {
        void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
            => Raylib_cs.Raylib.SetShaderValue(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, name), value, type);

        // Uses the yaw and pitch that CityScene gives its sun, applied to +Z as the forward axis.
        // Change both together or the two drawings are lit differently.
        var sunForward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f));
        Set("viewPos", City.CameraPosition, ShaderUniformDataType.Vec3);
        Set("ambient", new Vector3(0.45f, 0.5f, 0.6f), ShaderUniformDataType.Vec3);
        Set("sunDir", Vector3.Normalize(sunForward), ShaderUniformDataType.Vec3);
        Set("sunColor", Vector3.One, ShaderUniformDataType.Vec3);
        Set("emissive", Vector3.Zero, ShaderUniformDataType.Vec3);
        Set("unlit", 0f, ShaderUniformDataType.Float);
        Set("fogColor", Vector4.Zero, ShaderUniformDataType.Vec4);
        Set("fogRange", new Vector2(150f, 450f), ShaderUniformDataType.Vec2);

        // Nearest the camera first, as the game's renderer orders them.
        var lamps = _city.Lamps.OrderBy(l => Vector3.DistanceSquared(l, City.CameraPosition)).ToArray();
        Set("lightCount", lamps.Length, ShaderUniformDataType.Int);
        // The fourth component carries the range of 40, the same as the lamps in CityScene. The
        // colour below is multiplied by their intensity of 1.5, giving (1.5, 1.275, 0.9), and the
        // direction's fourth component is the cosine of 30 degrees, about 0.866.
        var pos = lamps.Select(l => new Vector4(l, 40f)).ToArray();
        var col = lamps.Select(_ => new Vector4(new Vector3(1f, 0.85f, 0.6f) * 1.5f, 0f)).ToArray();
        var dir = lamps.Select(_ => new Vector4(0f, 0f, 1f, MathF.Cos(30f * MathF.PI / 180f))).ToArray();
        // The count is in vectors, not floats: eight lamps pass 8. The three arrays share one
        // order, so index i means the same lamp in each.
        Raylib_cs.Raylib.SetShaderValueV(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, "lightPos"), pos, ShaderUniformDataType.Vec4, lamps.Length);
        Raylib_cs.Raylib.SetShaderValueV(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor"), col, ShaderUniformDataType.Vec4, lamps.Length);
        Raylib_cs.Raylib.SetShaderValueV(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir"), dir, ShaderUniformDataType.Vec4, lamps.Length);
    }
}
