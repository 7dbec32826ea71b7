using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skelvane.Desktop;

/// <summary>
/// GL draws and triangles of the frame being drawn. Batched quads go through a render batch of our own, so
/// that each flush can count the draws it sends; meshes count themselves.
/// </summary>
internal static unsafe class DrawStats
{
    private static RenderBatch* _batch;

    public static int Draws { get; private set; }
    public static int Triangles { get; private set; }

    /// <summary>Makes our batch the active one (after the window opened).</summary>
    public static void Install()
    {
        if (_batch != null) return;
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, 8192);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Gives raylib its own batch back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    public static void BeginFrame()
    {
        Draws = 0;
        Triangles = 0;
    }

    /// <summary>Draws what the batch holds, counting it.</summary>
    public static void Flush()
    {
        if (_batch != null)
            for (int i = 0; i < _batch->DrawCounter; i++)
            {
                var d = _batch->Draws[i];
                if (d.VertexCount <= 0) continue;
                Draws++;
                Triangles += d.Mode switch { DrawMode.Quads => d.VertexCount / 2, DrawMode.Triangles => d.VertexCount / 3, _ => 0 };
            }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>True when the batch holds vertices not drawn yet.</summary>
    public static bool Pending
    {
        get
        {
            if (_batch == null) return true;
            for (int i = 0; i < _batch->DrawCounter; i++)
                if (_batch->Draws[i].VertexCount > 0) return true;
            return false;
        }
    }

    public static void Mesh(int triangles)
    {
        Draws++;
        Triangles += triangles;
    }
}
