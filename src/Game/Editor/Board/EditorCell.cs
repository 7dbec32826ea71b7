using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Editor;

/// <summary>
/// One position of the editor's board: its tile, and what the cell itself carries (a hole, a crate, a colour path,
/// a plug man, a barricade) with their records. Bricks, settlers and elevators stand on it as its children.
/// </summary>
public sealed class EditorCell : Behaviour
{
    public Vector2Int gridPos;

    /// <summary>The tile's renderer; slot 0 is the tile's top.</summary>
    public MeshRenderer? Renderer;

    /// <summary>The tile top's own material, taken when the cell is initialised (a colour path replaces it).</summary>
    public Material? mat;

    public GameObject? crate;
    public TextMesh? crateText;
    public bool hasCrate;
    public int crateColor;
    public int crateCount;

    public GameObject? plugOutlet;
    public int plugOutletColor = -1;

    public int colorPath = -1;

    /// <summary>The barricade's direction (x: 0 up, 1 right, 2 down, 3 left) and length (y); (-1, -1): none.</summary>
    public Vector2Int barricadeData = new(-1, -1);

    public GameObject? barricadeBody;
    public Transform? barricadeArm;

    /// <summary>The selection marker of the barricade page.</summary>
    public GameObject? barricadeSelected;

    /// <summary>A brick, a settler or a tube elevator stands on the cell.</summary>
    public bool occupied;

    /// <summary>The cell is a hole in the board.</summary>
    public bool IsObstacle;

    /// <summary>The elevator attached to this cell, if any.</summary>
    public EditorElevator? EditorElevator;

    /// <summary>The cell's rope poles, the game's pole slots (made the first time a pole is put in).</summary>
    public PolesController? PolesController;

    public void Init(Vector2Int position)
    {
        gridPos = position;
        mat = Renderer?.GetSharedMaterial(0);
    }

    public void ToggleObstacle()
    {
        if (occupied) return;
        IsObstacle = !IsObstacle;
        if (Renderer != null) Renderer.Enabled = !IsObstacle;
    }

    // ---- crate ----

    public void PlaceCrate(int color, int count)
    {
        if (count == 0 || color == -1 || hasCrate) return;
        hasCrate = true;
        crate?.SetActive(true);
        crateColor = color;
        crateCount = count;
        var r = crate?.GetComponentInChildren<MeshRenderer>();
        r?.SetSharedMaterial(0, EditorScript.PieceMaterial(color));
        if (crateText != null)
        {
            crateText.Enabled = true;
            crateText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Hides the crate; its colour and count stay stored.</summary>
    public void RemoveCrate()
    {
        if (!hasCrate) return;
        crate?.SetActive(false);
        if (crateText != null) crateText.Enabled = false;
        hasCrate = false;
    }

    // ---- colour path ----

    public void PlaceColorPath(int colorIdx)
    {
        if (colorIdx == -1) return;
        Log.Info($"[Editor] Colour path at {gridPos}");
        colorPath = colorIdx;
        Renderer?.SetSharedMaterial(0, EditorScript.PieceMaterial(colorIdx));
    }

    public void RemoveColorPath()
    {
        colorPath = -1;
        Renderer?.SetSharedMaterial(0, mat);
    }

    // ---- barricade ----

    public void PlaceBarricade(Vector2Int data)
    {
        barricadeData = data;
        UpdateBarricadeVisuals();
    }

    public void UpdateBarricadeVisuals()
    {
        bool shown = barricadeData.X >= 0;
        barricadeBody?.SetActive(shown);
        if (barricadeArm == null) return;
        barricadeArm.GameObject.SetActive(shown);
        barricadeArm.LocalRotation = QuaternionExt.Euler(0f, barricadeData.X * 90f, 0f);
        barricadeArm.LocalScale = new Vector3(1f, 1f, barricadeData.Y + 0.5f);
    }

    public void RemoveBarricade()
    {
        barricadeData = new Vector2Int(-1, -1);
        UpdateBarricadeVisuals();
    }

    // ---- plug man ----

    public void PlacePlugMan(int color)
    {
        if (color == -1) return;
        plugOutlet?.SetActive(true);
        plugOutletColor = color;
        EditorContent.Paint(plugOutlet, 0, Materials.Get(EditorContent.ColorMaterial(color)));
    }

    public void RemovePlugMan()
    {
        plugOutletColor = -1;
        plugOutlet?.SetActive(false);
    }

    // ---- records ----

    public CrateConfig GetCrateConfig() => new() { GridPos = gridPos, Color = crateColor, Count = crateCount };

    public ColorPathConfig GetColorPathConfig() => new() { GridPos = gridPos, Color = colorPath };

    public PlugManConfig GetPlugManConfig() => new() { GridPos = gridPos, plugOutletColor = plugOutletColor };

    public BarricadeConfig GetBarricadeConfig() => new() { GridPos = gridPos, direction = barricadeData.X, length = barricadeData.Y };

    // ---- template ----

    /// <summary>The cell's template: the game's floor tile, and the cell's own pieces hidden until placed.</summary>
    internal static void Build(GameObject root)
    {
        root.Layer = EditorLayers.Layer(EditorLayers.Cell);
        var cell = root.AddComponent<EditorCell>();
        var poles = root.AddComponent<PolesController>();
        poles.editorCell = cell;
        cell.PolesController = poles;
        BoardContent.Solid(root, new Vector3(0f, -0.1f, 0f), new Vector3(0.98f, 0.2f, 0.98f));
        var tile = Child(root, "Tile");
        cell.Renderer = Draw(tile, BoardMeshes.Tile, "Cell_Inside", "Cell_Outside");
        cell.Renderer.CastShadows = false;

        cell.crate = Child(root, "Crate", Vector3.Zero, false);
        Draw(cell.crate, BoardMeshes.Crate, "Crate_0", "Grating_Frame").Transform.LocalScale = new Vector3(0.9f);
        cell.crateText = TemplateKit.Text(Child(root, "CrateText", new Vector3(0f, 1.05f, 0f)), 0.45f, Color.White, false);
        cell.crateText.Enabled = false;

        cell.plugOutlet = Child(root, "PlugMan", Vector3.Zero, false);
        cell.plugOutlet.Transform.LocalScale = new Vector3(0.8f);
        Draw(Child(cell.plugOutlet, "Body"), BoardMeshes.PlugManBody, "Plug_0", "Settler_Hair");
        Draw(Child(cell.plugOutlet, "Plug", new Vector3(0f, BoardMeshes.PlugHeight, 0f)), BoardMeshes.Plug, "Plug_0", "Metal");

        cell.barricadeBody = Child(root, "Barricade", Vector3.Zero, false);
        Draw(cell.barricadeBody, BrickMeshes.BarrierPost, "Grating_Bars").Transform.LocalScale = new Vector3(1.4f, 2.4f, 1.4f);
        var arm = Child(root, "BarricadeArm", Vector3.Zero, false);
        // the arm's mesh lies along x: turned to run from the cell's middle along +z, the barricade's "up"
        var armMesh = Child(arm, "Arm", new Vector3(0f, 0f, 0.5f));
        armMesh.Transform.LocalRotation = QuaternionExt.Euler(0f, -90f, 0f);
        Draw(armMesh, BoardMeshes.BarricadeArm, "Barricade_Bar", "Barricade_Stripe");
        cell.barricadeArm = arm.Transform;

        cell.barricadeSelected = Child(root, "BarricadeSelected", new Vector3(0f, 0.03f, 0f), false);
        Draw(cell.barricadeSelected, Meshes.Torus(0.42f, 0.04f), EditorContent.SelectMaterial).CastShadows = false;
    }
}
