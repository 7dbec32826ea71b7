/*
 * Draws the engine's scene once for each active camera. DrawRest sends opaque meshes first,
 * grouped where one mesh has several renderers, then merged chunks, blob shadows and the sorted
 * see-through queue, and last the overlay layer in the same two steps. Meshes go out at once while
 * quads wait in raylib's batch, so ForQuads and ForMeshes switch between the two and flush at the
 * change. Small setters remember what the GL holds; BeginCamera resets that memory and must come
 * before any draw. Init needs an open window, and uploads stay cached until they are replaced,
 * dropped or disposed. TextureCache keeps the texture uploads in the same way.
 */
using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;
using EColor = Skelvane.Engine.Color;
using EMesh = Skelvane.Engine.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Skelvane.Desktop;

/// <summary>
/// Draws the engine's render components with raylib: lit procedural meshes (uploaded once per geometry),
/// outline hulls, blob shadows, sprites, lines, particles and world text, through each camera's own
/// view and projection matrices so that what is drawn matches the engine's picking.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Parts a mesh may have to be drawn in one go; a mesh of more is drawn part by part.</summary>
    internal const int MaxParts = 24;

    /// <summary>Material slots a mesh drawn in one go may have.</summary>
    internal const int MaxSlots = 8;

    // A mesh is drawn in one go, several copies of it at once: each vertex names its row of placements and its
    // slot colour (texture coordinates x and y), and the placement (the part's in the world) and the colour come
    // from the arrays; an unlit slot's colour carries 2 more alpha. With "palette" off, a vertex is placed by the
    // model matrix alone and tinted by the material's colour.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float outline;
        uniform int palette;
        uniform vec4 partRows[448];
        uniform vec4 normalRows[448];
        uniform vec4 slotColor[48];
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        out float fragUnlit;
        void main() {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            vec4 tint = vec4(1.0);
            float unl = 0.0;
            if (palette != 0) {
                int i = int(vertexTexCoord.x + 0.5) * 3;
                int s = int(vertexTexCoord.y + 0.5);
                vec4 p4 = vec4(p, 1.0);
                p = vec3(dot(partRows[i], p4), dot(partRows[i + 1], p4), dot(partRows[i + 2], p4));
                n = vec3(dot(normalRows[i].xyz, n), dot(normalRows[i + 1].xyz, n), dot(normalRows[i + 2].xyz, n));
                tint = slotColor[s];
                unl = tint.a > 1.5 ? 1.0 : 0.0;
                tint.a -= 2.0 * unl;
            }
            p += vertexNormal * outline;
            fragColor = vertexColor * tint;
            fragUnlit = unl;
            fragPos = vec3(matModel * vec4(p, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Ambient light blends from ground to sky by how far the normal points up. The diffuse term
    /// wraps past the edge: 1 facing the light, 0.4 / 1.4 or about 0.29 side on, and 0 once the dot
    /// product falls to -0.4. The highlight is the 48th power of s1, built from products. With
    /// either unlit value at 1 the mix returns the plain tinted colour.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec4 fragColor;
        in float fragUnlit;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            vec4 tint = colDiffuse * fragColor;
            vec3 base = tint.rgb;
            float hemi = n.y * 0.5 + 0.5;
            vec3 ambient = mix(groundColor, skyColor, hemi);
            float wrap = max((dot(n, -lightDir) + 0.4) / 1.4, 0.0);
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - lightDir);
            // powers by multiplying: a software renderer's pow is a log and an exp per pixel
            float s1 = max(dot(n, h), 0.0);
            float s3 = s1 * s1 * s1;
            float s6 = s3 * s3;
            float s12 = s6 * s6;
            float s24 = s12 * s12;
            float shine = s24 * s24 * 0.22;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.16;
            vec3 lit = base * (ambient * 0.62 + vec3(wrap) * 0.55) + vec3(shine + rim);
            finalColor = vec4(mix(lit, base, max(unlit, fragUnlit)), tint.a);
        }
        """;

    /// <summary>
    /// Keyed by the geometry's id and filled once, so a change to a geometry under the same id
    /// would not reach the GPU copy.
    /// </summary>
    private readonly Dictionary<int, RMesh> _meshes = new();

    // copies of a mesh's parts in one upload, for drawing one or more renderers of it in one go (none: it has
    // too many parts or slots), with the copies it holds
    private readonly Dictionary<EMesh, (RMesh mesh, int copies, int triangles)?> _whole = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Refilled for each camera, since the mesh a renderer uses can depend on the view.
    /// </summary>
    private readonly MeshBatches _batches = new();
    /// <summary>
    /// These three arrays are as long as the shader's own (448 rows, 448 rows, 48 colours); the
    /// sizes in the shader text have to change together with the constants. Each draw reuses them,
    /// so what Place writes must be sent before it is overwritten.
    /// </summary>
    private readonly Vector4[] _partRows = new Vector4[MeshBatches.MaxRows];
    private readonly Vector4[] _normalRows = new Vector4[MeshBatches.MaxRows];
    private readonly Vector4[] _slotColors = new Vector4[MeshBatches.MaxSlotColors];
    /// <summary>
    /// The texture cache and text renderer are borrowed: FrameRenderer made them and disposes them.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private RShader _shader;
    private RMaterial _material;
    private int _locOutline, _locLight, _locSky, _locGround, _locView, _locUnlit;
    private int _locPalette, _locPartRows, _locNormalRows, _locSlotColor;
    private RMesh _cube;
    /// <summary>
    /// Set at the end of Init; Dispose does nothing without it, as there are no GL objects to free
    /// yet.
    /// </summary>
    private bool _ready;

    // what the GL state holds, so a draw changes only what differs from the draw before it
    private bool _quads;
    /// <summary>
    /// 1 culls back faces and 0 front faces, as in raylib's own numbering.
    /// </summary>
    private int _cullFace;
    /// <summary>
    /// The values last sent to the shader. NaN equals nothing, itself included, so storing it
    /// forces the next value to be sent.
    /// </summary>
    private float _outlineSent, _unlitSent;
    private int _paletteSent;

    // the merged chunks of still renderers as uploaded: the chunk, its mesh and the layout it was uploaded with
    private readonly List<(StaticChunk chunk, RMesh mesh, int layout)> _chunks = new(16);
    /// <summary>
    /// View times projection for row vectors, used by InView only; the GL gets the two matrices
    /// separately and transposed.
    /// </summary>
    private Matrix4x4 _viewProj;
    private Camera? _view;

    /// <summary>
    /// Used twice per camera, once for the scene and once for the overlay, and cleared before each.
    /// </summary>
    private readonly List<DrawItem> _transparent = new(128);
    private readonly List<Renderer> _overlay = new(32);
    private static readonly DrawItemComparer Comparer = new();

    /// <summary>
    /// One entry of the see-through queue. Slot and part are -1 for a renderer that is not a mesh,
    /// and the distance is squared.
    /// </summary>
    private struct DrawItem
    {
        public Renderer Renderer;
        public int Slot;
        public int Part;
        public float Distance;
    }

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        /// <summary>
        /// Lower sorting orders are drawn first; within one order the farther item goes first, so
        /// squared distances 9 and 4 are drawn as 9, then 4, and the nearer one blends over the
        /// farther.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            int r = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return r != 0 ? r : b.Distance.CompareTo(a.Distance);
        }
    }

    /// <summary>
    /// Touches no GL, so the object can be made before the window is open; Init does the rest.
    /// </summary>
    public SceneRenderer(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Init()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Looked up by name, so renaming a uniform in the shader text means renaming it here too.
        _locOutline = Raylib.GetShaderLocation(_shader, "outline");
        _locLight = Raylib.GetShaderLocation(_shader, "lightDir");
        _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
        _locGround = Raylib.GetShaderLocation(_shader, "groundColor");
        _locView = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locPalette = Raylib.GetShaderLocation(_shader, "palette");
        _locPartRows = Raylib.GetShaderLocation(_shader, "partRows");
        _locNormalRows = Raylib.GetShaderLocation(_shader, "normalRows");
        _locSlotColor = Raylib.GetShaderLocation(_shader, "slotColor");
        _material = Raylib.LoadMaterialDefault();
        // DrawMesh uses the material's shader, and raylib fills in mvp, matModel, matNormal and
        // colDiffuse itself by their standard names.
        _material.Shader = _shader;
        _cube = Upload(Primitives.Box());
        _ready = true;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        // Null entries record meshes that could not be packed and have nothing to unload.
        foreach (var m in _whole.Values) if (m is { } w) Raylib.UnloadMesh(w.mesh);
        _whole.Clear();
        foreach (var c in _chunks) Raylib.UnloadMesh(c.mesh);
        _chunks.Clear();
        DisposeRopes();
        Raylib.UnloadShader(_shader);
        _ready = false;
    }

    /// <summary>
    /// Uploads a geometry the first time it is asked for and returns the cached copy afterwards.
    /// </summary>
    private RMesh MeshFor(MeshGeometry g)
    {
        if (_meshes.TryGetValue(g.Id, out var m)) return m;
        m = Upload(g);
        _meshes[g.Id] = m;
        return m;
    }

    /// <summary>
    /// Indices are 16 bits wide, so a geometry can address at most 65,536 vertices.
    /// </summary>
    private static RMesh Upload(MeshGeometry g)
    {
        var mesh = new RMesh(g.VertexCount, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        g.Positions.CopyTo(v);
        g.Normals.CopyTo(n);
        // The coordinates matter only with the palette on, where they name a row and a slot.
        // Meshes from here are drawn with it off, so zeros will do.
        mesh.TexCoordsAs<Vector2>().Clear();
        g.Indices.CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Copies of every part of a mesh in one upload, each vertex marked with its row and slot; none when it cannot be.</summary>
    private (RMesh mesh, int copies, int triangles)? WholeFor(EMesh m)
    {
        // A stored null is a hit as well, so a mesh that cannot be packed is not examined again
        // every frame.
        if (_whole.TryGetValue(m, out var w)) return w;
        int vertices = 0, triangles = 0;
        for (int p = 0; p < m.PartCount; p++)
        {
            vertices += m.Parts[p].Geometry.VertexCount;
            triangles += m.Parts[p].Geometry.TriangleCount;
        }
        // The limits keep one copy within the shader's arrays and the 16-bit indices; a mesh with
        // no triangles is refused too, as there is nothing to upload.
        if (m.PartCount > MaxParts || m.SlotCount > MaxSlots || vertices > ushort.MaxValue || triangles == 0)
        {
            _whole[m] = null;
            return null;
        }
        // The smallest of three limits: 4 parts, 2 slots and 1,000 vertices allow 37 copies by
        // rows, 24 by colours and 65 by indices, so 24 are packed.
        int copies = MeshBatches.CopiesFor(m, vertices);
        var mesh = new RMesh(vertices * copies, triangles * copies);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        MeshBatches.Pack(m, copies, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.TexCoordsAs<Vector2>(), mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        // The triangle count stored is that of one copy; DrawCopies multiplies it by the copies in
        // use.
        _whole[m] = (mesh, copies, triangles);
        return _whole[m];
    }

    /// <summary>Uploads triangles with a colour per vertex (RGBA bytes), drawn lit with <see cref="DrawLit"/>.</summary>
    internal static RMesh UploadColored(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices)
    {
        // The spans must agree: one normal and four colour bytes for each position, and three
        // indices for each triangle.
        var mesh = new RMesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        mesh.TexCoordsAs<Vector2>().Clear();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        colors.CopyTo(mesh.ColorsAs<byte>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Draws every camera's view of the scene.</summary>
    public void Draw()
    {
        // Once a frame and not once a camera, because it advances the counter by which an unused
        // rope's age is measured.
        ForgetGoneRopes();
        var cams = Camera.AllCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            // Cameras are drawn in list order, a later one over what earlier ones left in its part
            // of the screen.
            if (!cam.IsActiveAndEnabled) continue;
            DrawCamera(cam);
        }
    }

    private void DrawCamera(Camera cam)
    {
        BeginCamera(cam);
        DrawRest(cam, cam.Transform.Position);
        EndCamera();
    }

    /// <summary>Sets the viewport, matrices, depth and the lighting of a camera.</summary>
    internal void BeginCamera(Camera cam)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        _viewProj = view * proj;
        _view = cam;
        // Quads still in the batch belong to what was drawn before; sent later, they would be
        // placed by this camera's matrices and viewport.
        DrawStats.Flush();
        var px = cam.PixelRect;
        Rlgl.Viewport((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
        // The engine's matrices are made for row vectors and raylib's for column vectors, hence
        // the transposes here and in the DrawMesh calls that place a model.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        // The remembered state is set to match the calls just made, and the uniform values to ones
        // no draw uses, so the first mesh of each camera sends its own.
        _quads = false;
        _cullFace = 1;
        _outlineSent = _unlitSent = float.NaN;
        _paletteSent = -1;
        var ld = RenderSettings.LightDirection;
        Raylib.SetShaderValue(_shader, _locLight, ld, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, Rgb(RenderSettings.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, Rgb(RenderSettings.AmbientGround), ShaderUniformDataType.Vec3);
        // The shine and the rim depend on where the eye is, so this is sent again for each camera.
        Raylib.SetShaderValue(_shader, _locView, cam.Transform.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>A lit mesh in world space in the camera begun last (the benchmark's floor).</summary>
    internal void DrawLit(RMesh mesh)
    {
        // Also sends waiting quads. Each mesh draw calls it first, so that culling is on and the
        // draw order is kept.
        ForMeshes();
        SetOutline(0f);
        SetUnlit(0f);
        SetPalette(0);
        // The material's colour multiplies the vertex colours, so white leaves them as uploaded.
        _material.Maps[0].Color = Raylib_cs.Color.White;
        DrawStats.Mesh(mesh.TriangleCount);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    internal void EndCamera()
    {
        // Flushes only when quads were the last thing drawn; the flush after it covers whatever
        // else may be waiting while this camera's viewport still holds.
        ForMeshes();
        DrawStats.Flush();
        CullFace(1);
        // Back to the whole window for what is drawn after the cameras, such as the interface.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Draws all of one camera's view. The order carries the result: solid things write depth
    /// first, shadows and see-through items are then tested against it, and the overlay comes last.
    /// </summary>
    private void DrawRest(Camera cam, Vector3 camPos)
    {
        _transparent.Clear();
        _overlay.Clear();
        _batches.Clear();
        int mask = cam.CullingMask;
        int n = RenderWorld.Count;
        // opaque meshes
        for (int i = 0; i < n; i++)
        {
            var r = RenderWorld.Get(i);
            // A layer is one bit of the mask: layer 3 passes a mask that holds 8. The "& 31" keeps
            // the shift within the mask's 32 bits.
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            // Overlay renderers leave the main pass here; later they are drawn one by one, without
            // the view test, merging or batching.
            if (RenderLayers.InOverlay(r)) { _overlay.Add(r); continue; }
            if (r is MeshRenderer mr)
            {
                // The tests run from left to right: a merged renderer is drawn with its chunk, one
                // out of view is dropped, one that Batch takes waits for DrawBatches, and only the
                // rest are drawn now.
                if (!StaticBatches.IsMerged(mr) && InView(mr) && !Batch(mr)) DrawMeshRenderer(mr, camPos, true);
            }
            else if (r is ExtrudedRopeRenderer rope) DrawRope(rope);
            else QueueOther(r, camPos);
        }
        // Groups are complete only after the whole list was walked. A member may still fall back
        // to single parts and add to the see-through queue, so this comes before DrawQueued.
        DrawBatches(camPos);
        // the merged floor and rails after what stands on them, so the depth test skips what is covered
        DrawChunks(mask);
        // After the solid surfaces they darken and before see-through items, which then blend over
        // them.
        DrawShadows(mask);
        DrawQueued(cam);
        // the overlay layer: above everything drawn so far, sheets included
        _transparent.Clear();
        DrawStats.Flush();
        for (int i = 0; i < _overlay.Count; i++)
        {
            var r = _overlay[i];
            if (r is MeshRenderer mr) DrawMeshRenderer(mr, camPos, true);
            else if (r is ExtrudedRopeRenderer rope) DrawRope(rope);
            else QueueOther(r, camPos);
        }
        DrawQueued(cam);
    }

    /// <summary>
    /// Whether a mesh renderer's box reaches into the camera's view. A posed mesh may reach past its rest box, so
    /// that box is grown by a unit first.
    /// </summary>
    private bool InView(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        // Without a mesh there is nothing to draw, so the renderer is passed over as if out of
        // view.
        if (mesh == null) return false;
        var b = mr.Bounds;
        if (mesh.BlendShapeCount > 0) b = b with { Extents = b.Extents + Vector3.One };
        return InView(b);
    }

    /// <summary>False when all eight corners of the box lie beyond one side of the view.</summary>
    private bool InView(in Bounds b)
    {
        // One bit for each side of the view, kept only while each corner so far lies beyond that
        // side. A box near a corner of the view may keep no bit though it is out of sight; it is
        // then drawn needlessly, but a visible box is not lost.
        int outside = 0b111111;
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the corner: 5 is binary 101, so maximum X, minimum Y and
            // maximum Z.
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            int o = 0;
            // Compared with W before any division, so corners behind the camera are handled as
            // well.
            if (c.X < -c.W) o |= 1;
            if (c.X > c.W) o |= 2;
            if (c.Y < -c.W) o |= 4;
            if (c.Y > c.W) o |= 8;
            if (c.Z < -c.W) o |= 16;
            if (c.Z > c.W) o |= 32;
            outside &= o;
            // No side has all the corners beyond it any more, and the remaining corners cannot
            // change that.
            if (outside == 0) return true;
        }
        return outside == 0;
    }

    /// <summary>Brings the merged chunks' meshes up to date and draws those the camera sees.</summary>
    private unsafe void DrawChunks(int mask)
    {
        // Runs backwards, so removing an entry does not shift those still to be visited.
        for (int i = _chunks.Count - 1; i >= 0; i--)
            if (_chunks[i].chunk.Dropped)
            {
                Raylib.UnloadMesh(_chunks[i].mesh);
                _chunks.RemoveAt(i);
            }
        var all = StaticBatches.Chunks;
        for (int i = 0; i < all.Count; i++)
        {
            var chunk = all[i];
            // Stays -1 for a chunk that has not been uploaded yet.
            int at = -1;
            for (int k = 0; k < _chunks.Count; k++)
                if (_chunks[k].chunk == chunk) { at = k; break; }
            if (chunk.IndexCount == 0) continue;
            // A new layout version means the buffers no longer match the chunk, so the mesh is
            // replaced as a whole; changes within a layout take the cheaper way below.
            if (at < 0 || _chunks[at].layout != chunk.LayoutVersion)
            {
                if (at >= 0) Raylib.UnloadMesh(_chunks[at].mesh);
                var mesh = UploadColored(chunk.Positions, chunk.Normals, chunk.Colors, chunk.Indices);
                if (at >= 0) _chunks[at] = (chunk, mesh, chunk.LayoutVersion);
                else
                {
                    at = _chunks.Count;
                    _chunks.Add((chunk, mesh, chunk.LayoutVersion));
                }
                // The full upload already holds the pending changes, so sending them again would
                // be wasted.
                chunk.ClearDirty();
            }
            else if (chunk.Dirty.Count > 0)
            {
                var mesh = _chunks[at].mesh;
                var dirty = chunk.Dirty;
                for (int d = 0; d < dirty.Count; d++)
                {
                    // Ranges count vertices and the buffer calls take bytes: start 10 and count 4
                    // mean 48 bytes at offset 120 for positions and normals, and 16 bytes at
                    // offset 40 for colours.
                    var (start, count) = dirty[d];
                    fixed (Vector3* p = chunk.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p + start, count * sizeof(Vector3), start * sizeof(Vector3));
                    fixed (Vector3* p = chunk.Normals) Raylib.UpdateMeshBuffer(mesh, 2, p + start, count * sizeof(Vector3), start * sizeof(Vector3));
                    fixed (byte* p = chunk.Colors) Raylib.UpdateMeshBuffer(mesh, 3, p + start * 4, count * 4, start * 4);
                }
                chunk.ClearDirty();
            }
            // Tested only after the upload, so a chunk this camera does not show is still brought
            // up to date; its dirty list is shared by the cameras and already cleared.
            if (chunk.MergedCount == 0 || (mask & (1 << (chunk.Layer & 31))) == 0 || !InView(chunk.Bounds)) continue;
            CullFace(1);
            DrawLit(_chunks[at].mesh);
        }
    }

    /// <summary>
    /// Sprites, lines, particles and text are sorted by the position of their transform. The
    /// squared distance orders them just as the real one would and saves a root.
    /// </summary>
    private void QueueOther(Renderer r, Vector3 camPos)
    {
        _transparent.Add(new DrawItem { Renderer = r, Slot = -1, Part = -1, Distance = Vector3.DistanceSquared(r.Transform.Position, camPos) });
    }

    private void DrawQueued(Camera cam)
    {
        if (_transparent.Count == 0) return;
        // insertion sort: the list is short and List.Sort with a comparer allocates a delegate per call
        for (int i = 1; i < _transparent.Count; i++)
        {
            var item = _transparent[i];
            int j = i - 1;
            // Moves only past items that compare greater, so equal ones keep the order they were
            // queued in and do not swap from frame to frame.
            while (j >= 0 && Comparer.Compare(_transparent[j], item) > 0)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }
            _transparent[j + 1] = item;
        }
        // See-through items are still tested against the solid scene's depth but write none, so
        // one does not cut holes into another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var it = _transparent[i];
            switch (it.Renderer)
            {
                case MeshRenderer mr:
                    DrawPart(mr, it.Part, it.Slot);
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr);
                    break;
                case LineRenderer lr:
                    DrawLine(lr, cam);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps, cam);
                    break;
                case TextMesh tm:
                    // Glyphs are batched quads like sprites, so they need the same state before
                    // the text renderer adds them.
                    ForQuads();
                    _text.DrawWorld(tm);
                    break;
            }
        }
        // The waiting quads must go out before depth writing is switched back on, or they would
        // write depth too.
        ForMeshes();
        DrawStats.Flush();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one mesh renderer, whole if it can be and otherwise part by part, and puts its
    /// see-through parts in the queue for DrawQueued.
    /// </summary>
    private void DrawMeshRenderer(MeshRenderer mr, Vector3 camPos, bool opaquePass)
    {
        var mesh = mr.Mesh;
        if (mesh == null) return;
        var world = mr.Transform.LocalToWorldMatrix;
        // ForView may give another mesh for this camera, and only the one-go path draws it; the
        // parts below come from the renderer's own mesh.
        if (opaquePass && DrawWhole(mr, mesh.ForView(_view, mr.Transform.Position), world)) return;
        for (int p = 0; p < mesh.PartCount; p++)
        {
            int slot = mesh.Parts[p].Slot;
            if (mr.IsTransparent(slot))
            {
                // Measured from the part's own centre, so see-through parts of one mesh sort among
                // each other and among other renderers.
                var center = Vector3.Transform(mesh.Parts[p].Geometry.Bounds.Center, mesh.Parts[p].Local * world);
                _transparent.Add(new DrawItem { Renderer = mr, Slot = slot, Part = p, Distance = Vector3.DistanceSquared(center, camPos) });
                continue;
            }
            if (opaquePass) DrawPart(mr, p, slot);
        }
    }

    /// <summary>
    /// Draws a renderer's whole mesh in one go, every part placed and every slot coloured by the shader; false (and
    /// nothing drawn) when a slot is see-through or an outline, or a part is mirrored, so the parts go one by one.
    /// </summary>
    private bool DrawWhole(MeshRenderer mr, EMesh mesh, in Matrix4x4 world)
    {
        if (!MeshBatches.CanDrawWhole(mr, mesh)) return false;
        // A single renderer uses copy 0, the start of the arrays, so nothing unsent may be held
        // there; DrawBatches sends its copies before it gets here.
        var placed = Place(mr, mesh, world, 0);
        if (placed == Placed.Mirrored) return false;
        // a shape shrunk to a point (a cap still open) shows nothing
        if (placed == Placed.Hidden) return true;
        if (WholeFor(mesh) is not { } whole) return false;
        // Place refuses only mirrored parts. A mirrored renderer can still go in one draw because
        // it is alone in it, and the culled face is switched for it.
        DrawCopies(whole, mesh, 1, world.GetDeterminant() < 0f);
        return true;
    }

    /// <summary>Puts an opaque renderer in this frame's groups of one mesh; false when it is drawn on its own.</summary>
    private bool Batch(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        // Grouped by the mesh chosen for this view, so renderers of one model at different levels
        // fall into different groups.
        return mesh != null && _batches.Add(mr, mesh.ForView(_view, mr.Transform.Position));
    }

    /// <summary>Draws each group of renderers of one mesh, as many copies a draw as the mesh's upload holds.</summary>
    private void DrawBatches(Vector3 camPos)
    {
        var groups = _batches.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var mesh = groups[g].Mesh;
            var members = groups[g].Members;
            // No packed upload exists for this mesh, so its members are drawn one at a time.
            if (WholeFor(mesh) is not { } whole)
            {
                for (int i = 0; i < members.Count; i++) DrawMeshRenderer(members[i], camPos, true);
                continue;
            }
            // Copies written to the arrays and not yet drawn. A hidden member does not raise it,
            // so the next one writes over its place.
            int n = 0;
            for (int i = 0; i < members.Count; i++)
            {
                var mr = members[i];
                var placed = Place(mr, mesh, mr.Transform.LocalToWorldMatrix, n);
                if (placed == Placed.Mirrored)
                {
                    // drawn part by part, which writes the arrays: what they hold goes first
                    if (n > 0) DrawCopies(whole, mesh, n, false);
                    // The copies before this member were just drawn, so the next one starts again
                    // at the front of the arrays.
                    n = 0;
                    DrawMeshRenderer(mr, camPos, true);
                }
                else if (placed == Placed.Written && ++n == whole.copies)
                {
                    // The upload is full: with 24 copies, 50 visible members are drawn as 24, 24
                    // and 2, the last by the line after the loop.
                    DrawCopies(whole, mesh, n, false);
                    n = 0;
                }
            }
            if (n > 0) DrawCopies(whole, mesh, n, false);
        }
    }

    /// <summary>
    /// Written means rows and colours are ready to draw, Hidden that there is nothing to see, and
    /// Mirrored that the arrays may be half written for this copy and must not be drawn.
    /// </summary>
    private enum Placed { Written, Hidden, Mirrored }

    /// <summary>
    /// Writes a renderer's placements (each part's in the world) and slot colours as copy <paramref name="copy"/> of
    /// a draw; nothing to show when its pose shrinks it to a point, mirrored when a part is (not drawable in one go).
    /// </summary>
    private Placed Place(MeshRenderer mr, EMesh mesh, in Matrix4x4 world, int copy)
    {
        var weights = mr.BlendShapeWeights;
        float reach = 0f;
        // Three rows a part, laid out as MeshBatches.Pack tagged the vertices: copy 2 of a mesh
        // with 4 parts starts at row 24.
        int r0 = copy * mesh.PartCount * 3;
        for (int p = 0; p < mesh.PartCount; p++)
        {
            var local = mesh.IsPartAnimated(p) ? mesh.GetPartMatrix(p, weights) : mesh.Parts[p].Local;
            // One draw has one culled face, so a part with reversed winding cannot share it with
            // the others.
            if (local.GetDeterminant() < 0f) return Placed.Mirrored;
            // The largest half-size of any posed part, taken before the renderer's own transform,
            // so it judges the pose and not the renderer's scale.
            var e = mesh.Parts[p].Geometry.Bounds.Transformed(local).Extents;
            reach = MathF.Max(reach, MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
            var m = local * world;
            int r = r0 + p * 3;
            // Each row is a column of the row-vector matrix with the translation last, so the
            // shader gets a world coordinate from one dot product.
            _partRows[r] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _partRows[r + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _partRows[r + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            // normals go through the inverse transpose, so squashed parts keep them square to the surface
            if (!Matrix4x4.Invert(m, out var inv)) inv = m;
            // The rows of the inverse, dotted with the normal in the shader, amount to the inverse
            // transpose. The shader normalizes the result, so its length does not matter.
            _normalRows[r] = new Vector4(inv.M11, inv.M12, inv.M13, 0f);
            _normalRows[r + 1] = new Vector4(inv.M21, inv.M22, inv.M23, 0f);
            _normalRows[r + 2] = new Vector4(inv.M31, inv.M32, inv.M33, 0f);
        }
        if (reach < 1e-3f) return Placed.Hidden;
        int s0 = copy * mesh.SlotCount;
        for (int s = 0; s < mesh.SlotCount; s++)
        {
            var c = mr.GetDrawColor(s);
            var mat = mr.GetSharedMaterial(s);
            bool unlit = mat != null && mat.Shader == "Unlit";
            // The extra 2 is a flag carried in alpha: an unlit 0.5 is sent as 2.5, and the shader
            // sees more than 1.5, marks the vertex unlit and takes the 2 off again.
            _slotColors[s0 + s] = new Vector4(c.R, c.G, c.B, unlit ? c.A + 2f : c.A);
        }
        return Placed.Written;
    }

    /// <summary>Draws the first <paramref name="copies"/> copies of a mesh's upload, placed as written to the arrays.</summary>
    private unsafe void DrawCopies((RMesh mesh, int copies, int triangles) whole, EMesh mesh, int copies, bool mirrored)
    {
        ForMeshes();
        // A mirrored placement turns front faces into back faces, so the other side is culled.
        CullFace(mirrored ? 0 : 1);
        SetOutline(0f);
        SetUnlit(0f);
        // Makes the shader read placement and colour from the arrays by the tags in the texture
        // coordinates.
        SetPalette(1);
        // Only the rows in use are sent; those of higher copies may be stale, but no vertex drawn
        // here names them.
        fixed (Vector4* rows = _partRows) Raylib.SetShaderValueV(_shader, _locPartRows, rows, ShaderUniformDataType.Vec4, copies * mesh.PartCount * 3);
        fixed (Vector4* rows = _normalRows) Raylib.SetShaderValueV(_shader, _locNormalRows, rows, ShaderUniformDataType.Vec4, copies * mesh.PartCount * 3);
        fixed (Vector4* cols = _slotColors) Raylib.SetShaderValueV(_shader, _locSlotColor, cols, ShaderUniformDataType.Vec4, copies * mesh.SlotCount);
        _material.Maps[0].Color = Raylib_cs.Color.White;
        // A copy of the struct, so the lower triangle count stays out of the cache. Copies lie one
        // after another in the index buffer, so a shorter count draws exactly the first ones.
        var draw = whole.mesh;
        draw.TriangleCount = whole.triangles * copies;
        DrawStats.Mesh(draw.TriangleCount);
        // the placements are in the world already
        Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
    }

    /// <summary>
    /// Draws one part with a matrix and colour of its own, the way for see-through, outlined and
    /// mirrored parts. The renderer must have a mesh; callers have checked it.
    /// </summary>
    private void DrawPart(MeshRenderer mr, int part, int slot)
    {
        var mesh = mr.Mesh!;
        var mp = mesh.Parts[part];
        var local = mesh.IsPartAnimated(part) ? mesh.GetPartMatrix(part, mr.BlendShapeWeights) : mp.Local;
        var model = local * mr.Transform.LocalToWorldMatrix;
        var mat = mr.GetSharedMaterial(slot);
        var color = mr.GetDrawColor(slot);
        bool outline = mat != null && mat.Shader == "Outline";
        // An outline is drawn in its flat colour, so it counts as unlit.
        bool unlit = mat != null && (mat.Shader == "Unlit" || outline);
        bool mirrored = model.GetDeterminant() < 0f;
        // The shader widens the hull before the model matrix scales it, so the width is divided by
        // the scale: 0.05 at scale 2 is sent as 0.025 and shows as 0.05. The lower bound avoids
        // dividing by zero.
        float width = outline ? mat!.GetFloat("_OutlineWidth", 0.05f) / MathF.Max(1e-4f, MaxScale(model)) : 0f;
        // outline hulls show their inside; mirrored placements flip the winding
        bool cullFront = outline ^ mirrored;
        ForMeshes();
        // Outline and mirroring each swap the face to cull, and both together cancel out.
        CullFace(cullFront ? 0 : 1);
        SetOutline(width);
        SetUnlit(unlit ? 1f : 0f);
        SetPalette(0);
        _material.Maps[0].Color = ToRl(color);
        var rm = MeshFor(mp.Geometry);
        DrawStats.Mesh(rm.TriangleCount);
        Raylib.DrawMesh(rm, _material, Matrix4x4.Transpose(model));
    }

    /// <summary>Batched quads draw with culling off; meshes with it on, after whatever quads were batched before them.</summary>
    private void ForQuads()
    {
        if (_quads) return;
        // Sprites, ribbons and billboards may be seen from either side, and their corners follow
        // no fixed winding.
        Rlgl.DisableBackfaceCulling();
        _quads = true;
    }

    /// <summary>
    /// Waiting quads are sent before culling comes back on, since they take the GL state of the
    /// moment they are flushed; this also keeps them behind the mesh drawn next.
    /// </summary>
    private void ForMeshes()
    {
        if (!_quads) return;
        DrawStats.Flush();
        Rlgl.EnableBackfaceCulling();
        _quads = false;
    }

    /// <summary>
    /// Changes the GL only when the face differs. A direct SetCullFace elsewhere would leave the
    /// remembered value wrong, so BeginCamera sets both.
    /// </summary>
    private void CullFace(int face)
    {
        if (_cullFace == face) return;
        Rlgl.SetCullFace(face);
        _cullFace = face;
    }

    private void SetOutline(float width)
    {
        // After BeginCamera the remembered value is NaN, so this test fails and the first width is
        // always sent.
        if (width == _outlineSent) return;
        Raylib.SetShaderValue(_shader, _locOutline, width, ShaderUniformDataType.Float);
        _outlineSent = width;
    }

    /// <summary>
    /// On takes placement and colour from the arrays, off from the model matrix and the material.
    /// </summary>
    private void SetPalette(int on)
    {
        if (on == _paletteSent) return;
        Raylib.SetShaderValue(_shader, _locPalette, on, ShaderUniformDataType.Int);
        _paletteSent = on;
    }

    private void SetUnlit(float unlit)
    {
        if (unlit == _unlitSent) return;
        Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
        _unlitSent = unlit;
    }

    /// <summary>
    /// The rows are where the three unit axes end up, so their lengths are the scales: (1, 3, 2)
    /// gives 3.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    /// <summary>
    /// Draws a soft dark quad on the shadow plane beneath each mesh renderer that casts one, from
    /// its bounding box alone and without testing the view.
    /// </summary>
    private void DrawShadows(int mask)
    {
        var tex = _textures.Get(Sprites.Icon("shadow").Texture);
        // Raised a little above the plane so that the quads do not flicker against a floor at the
        // same height.
        float y = RenderSettings.ShadowPlaneHeight + 0.012f;
        var ld = RenderSettings.LightDirection;
        byte alpha = (byte)Math.Clamp((int)(RenderSettings.ShadowStrength * 255f), 0, 255);
        // What is waiting was queued for other depth and culling settings, so it goes out before
        // they change.
        DrawStats.Flush();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        int n = RenderWorld.Count;
        for (int i = 0; i < n; i++)
        {
            var r = RenderWorld.Get(i);
            if (!r.CastShadows || r is not MeshRenderer { Mesh: not null } mr) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var b = mr.Bounds;
            // Skips a box whose bottom lies more than 0.08 below the quads, and one without width.
            if (b.Min.Y < y - 0.08f || b.Extents.X <= 0) continue;
            float h = b.Min.Y - y;
            // How far along the light a point falls to reach the plane. Under a nearly level light
            // that would run far away, so the shadow then stays right below.
            float k = MathF.Abs(ld.Y) < 0.1f ? 0f : h / -ld.Y;
            // Shifted by half the true offset: height 1 under light (0.5, -1, 0) gives k = 1 and
            // moves the centre by 0.25.
            var c = new Vector3(b.Center.X + ld.X * k * 0.5f, y, b.Center.Z + ld.Z * k * 0.5f);
            // Fades with height and is gone at about 2.86 units above the plane.
            float fade = Mathf.Clamp01(1f - h * 0.35f);
            // Wider than the box, since the texture is a soft blob: a half-size of 0.5 becomes
            // 0.755.
            float ex = b.Extents.X * 1.35f + 0.08f, ez = b.Extents.Z * 1.35f + 0.08f;
            Rlgl.Color4ub(20, 30, 60, (byte)(alpha * fade));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - ex, y, c.Z - ez);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - ex, y, c.Z + ez);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + ex, y, c.Z + ez);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + ex, y, c.Z - ez);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Sent while depth writing and culling are still off. Culling then goes back on, which
        // agrees with the quad flag, false at this point of the pass.
        DrawStats.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        if (sr.Sprite == null) return;
        var s = sr.Sprite;
        var tex = _textures.Get(s.Texture);
        var size = s.WorldSize;
        var uv = Skelvane.Engine.Image.SpriteUv(s);
        // Flipping swaps the texture's edges and leaves the corners alone, so the pivot stays
        // where it is.
        float u0 = sr.FlipX ? uv.XMax : uv.XMin, u1 = sr.FlipX ? uv.XMin : uv.XMax;
        // Texture rows run downwards, so the lower edge takes the larger coordinate unless the
        // sprite is flipped.
        float v0 = sr.FlipY ? uv.YMin : uv.YMax, v1 = sr.FlipY ? uv.YMax : uv.YMin;
        // The pivot is a fraction of the size and lands on the transform's origin: pivot (0.5,
        // 0.5) with size (2, 1) spans -1 to 1 and -0.5 to 0.5.
        float x0 = -s.Pivot.X * size.X, x1 = x0 + size.X, y0 = -s.Pivot.Y * size.Y, y1 = y0 + size.Y;
        var m = sr.Transform.LocalToWorldMatrix;
        var c = ToRl(sr.Color * sr.GetDrawColor(0));
        ForQuads();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(m, sr.FaceUp, x0, y0, x1, y1, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(in Matrix4x4 m, bool faceUp, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Vtx(m, faceUp, x0, y0, u0, v0);
        Vtx(m, faceUp, x0, y1, u0, v1);
        Vtx(m, faceUp, x1, y1, u1, v1);
        Vtx(m, faceUp, x1, y0, u1, v0);
    }

    private static void Vtx(in Matrix4x4 m, bool faceUp, float x, float y, float u, float v)
    {
        // A sprite facing up lies in the XZ plane, its height running along Z. The texture
        // coordinate is set before the vertex because a vertex takes the current one with it.
        var p = Vector3.Transform(faceUp ? new Vector3(x, 0, y) : new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws each segment as a flat quad turned towards the camera, with width and colour running
    /// evenly by segment number, not by length.
    /// </summary>
    private void DrawLine(LineRenderer lr, Camera cam)
    {
        int n = lr.PositionCount;
        // One point makes no segment.
        if (n < 2) return;
        var white = _textures.Get(Sprites.White.Texture);
        var camPos = cam.Transform.Position;
        ForQuads();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(white.Id);
        // A loop of 4 points has 4 segments, the last from point 3 back to point 0; an open line
        // has 3.
        int segs = lr.Loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = lr.GetWorldPosition(i);
            var b = lr.GetWorldPosition((i + 1) % n);
            float ta = i / (float)Math.Max(1, segs), tb = (i + 1) / (float)Math.Max(1, segs);
            float wa = Mathf.Lerp(lr.StartWidth, lr.EndWidth, ta) * 0.5f, wb = Mathf.Lerp(lr.StartWidth, lr.EndWidth, tb) * 0.5f;
            var dir = b - a;
            // At right angles to both the segment and the line of sight, so the ribbon shows its
            // full width. Two equal points give a zero vector, and the quad collapses to nothing.
            var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f).NormalizedOrZero();
            var ca = ToRl(EColor.Lerp(lr.StartColor, lr.EndColor, ta) * lr.GetDrawColor(0));
            var cb = ToRl(EColor.Lerp(lr.StartColor, lr.EndColor, tb) * lr.GetDrawColor(0));
            V(a - side * wa, ca); V(a + side * wa, ca); V(b + side * wb, cb); V(b - side * wb, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The middle of the white texture, so only the vertex colour shows.
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws a particle system as small lit boxes or as camera-facing quads, depending on its mode.
    /// </summary>
    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        if (ps.RenderMode == ParticleRenderMode.Cube)
        {
            ForMeshes();
            CullFace(1);
            // Boxes are solid and have to hide one another, while the queue they are drawn from
            // has depth writing off; it is switched off again below for the items that follow.
            Rlgl.EnableDepthMask();
            SetOutline(0f);
            SetUnlit(0f);
            SetPalette(0);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float s = ps.SizeOf(p);
                // One angle drives two axes at different rates, so a piece tumbles and does not
                // merely spin.
                var rot = Matrix4x4.CreateFromYawPitchRoll(p.Rotation * Mathf.Deg2Rad, p.Rotation * 0.7f * Mathf.Deg2Rad, 0);
                // Scaled first, to a flat box a third as high as wide, then turned, then moved to
                // its place.
                var model = Matrix4x4.CreateScale(s, s * 0.35f, s) * rot * Matrix4x4.CreateTranslation(ps.WorldPositionOf(p));
                // With a second start colour the mix is picked by index: 0 gives 0, 1 gives 0.4
                // and 2 gives 0.8, while the alpha stays as computed here.
                var c = ps.ColorOf(p);
                // vary confetti colours along the pool
                if (ps.StartColor2 is { } c2) c = EColor.Lerp(p.Color, c2, (i * 37 % 11) / 10f).WithAlpha(c.A);
                _material.Maps[0].Color = ToRl(c);
                DrawStats.Mesh(_cube.TriangleCount);
                Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(model));
            }
            Rlgl.DisableDepthMask();
            return;
        }
        var tex = _textures.Get((ps.Sprite ?? Sprites.Icon("circle")).Texture);
        var camRot = cam.Transform.Rotation;
        // The camera's own axes in the world, so each quad lies parallel to the screen whichever
        // way the camera is turned.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        ForQuads();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float h = ps.SizeOf(p) * 0.5f;
            var pos = ps.WorldPositionOf(p);
            var c = ToRl(ps.ColorOf(p));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var r = right * h;
            var u = up * h;
            // The lower corners take texture row 1, as rows run downwards.
            Rlgl.TexCoord2f(0, 1); Vert(pos - r - u);
            Rlgl.TexCoord2f(0, 0); Vert(pos - r + u);
            Rlgl.TexCoord2f(1, 0); Vert(pos + r + u);
            Rlgl.TexCoord2f(1, 1); Vert(pos + r - u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vert(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(EColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    /// <summary>
    /// Adding a half rounds to the nearest step, so 0.5 becomes 128; values outside 0 to 1 are
    /// clamped and do not wrap round.
    /// </summary>
    private static byte To8(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}

/// <summary>GPU copies of engine textures, uploaded once per texture version.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// One upload for each texture id, with the version it was made from.
    /// </summary>
    private readonly Dictionary<int, (Texture2D tex, int version)> _items = new();

    public Texture2D Get(Skelvane.Engine.Texture2D t)
    {
        if (_items.TryGetValue(t.Id, out var e) && e.version == t.Version) return e.tex;
        // After a miss the entry is all default with id 0, so only an outdated upload is freed
        // here.
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        Texture2D tex;
        // Pinned so that raylib can read the managed pixels in place. The image that points at
        // them must not be unloaded, because raylib did not allocate that memory.
        fixed (byte* px = t.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = px,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (t.Smooth)
            {
                // the smaller levels are made here: a software GL makes them far more slowly
                var copy = Raylib.ImageCopy(img);
                // Making the levels reallocates the pixel buffer, so it has to work on raylib's
                // own copy, which is freed once uploaded.
                Raylib.ImageMipmaps(&copy);
                tex = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else tex = Raylib.LoadTextureFromImage(img);
        }
        // Trilinear filtering reads the smaller levels, which only the smooth branch made.
        if (t.Smooth) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Keeps the opposite edge from bleeding in where a quad reaches the texture's border.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _items[t.Id] = (tex, t.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _items.Values) Raylib.UnloadTexture(tex);
        _items.Clear();
    }
}
