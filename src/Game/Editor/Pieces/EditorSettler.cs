/*
 * Keeps a settler's editable state next to the objects that show it, so that each change updates
 * both. Build makes the template with its carried things hidden, Init fills a settler from loaded
 * or chosen values, and the toggle methods then alter it in place. GetSettlerConfig reads only the
 * state fields, not the visuals, so a visual changed without its field would be lost on saving.
 * "Nothing carried" is -1 for key, hammer and scissors colours, while timers and ice count as
 * absent at zero or below.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Editor;

/// <summary>
/// A settler on the editor's board: the game's settler figure in its colour, with what it carries (key, hammer,
/// scissors, bomb, ice, bonus time, star), changed by the tool pages and written as its settler record.
/// </summary>
public sealed class EditorSettler : Behaviour
{
    public MeshRenderer? mesh;

    /// <summary>One colour material per colour 0 to 9.</summary>
    public Material?[] Materials = [];

    /// <summary>
    /// Holds colour and star in one number: 3 is plain colour 3, and 13 is the same colour with a
    /// star.
    /// </summary>
    public int ColorIndex;
    public Vector2Int gridPos;

    public GameObject? Key, Star, Hammer;
    public GameObject? IceCounter;
    public TextMesh? IceCounterText;

    public bool HasKey, HasHammer;
    public int KeyColorId = -1;
    public int HammerColorId = -1;
    public int bombTimer;
    public int extraTime = -1;
    public int IceCount = -1;

    public GameObject? bombVisual, extraTimeVisual;
    public TextMesh? bombText, extraTimeText;

    public int _scissorsColorId = -1;
    public GameObject? scissorsObject;
    public MeshRenderer[] scissorsRenderers = [];

    public bool HasScissors => _scissorsColorId >= 0;

    /// <summary>
    /// Expects a settler without carried things: a null key record, or a negative hammer or
    /// scissors colour, does not hide what is already shown.
    /// </summary>
    public void Init(Vector2Int position, int colorId, int timer, LockNKeyConfig? lockNKeyConfig, int hammerID, int scissorsColorId, int ice, int timeBonus)
    {
        gridPos = position;
        ColorIndex = colorId;
        SetMaterial();
        KeyColorId = -1;
        if (lockNKeyConfig != null)
        {
            HasKey = lockNKeyConfig.Type == LockNKeyConfig.KeyType;
            // A key record with colour -1 still sets HasKey, and is written back as a key, but its
            // figure stays hidden.
            if (HasKey && lockNKeyConfig.ColorId != -1)
            {
                Key?.SetActive(true);
                KeyColorId = lockNKeyConfig.ColorId;
                EditorContent.Paint(Key, 0, EditorScript.PieceMaterial(KeyColorId));
            }
        }
        extraTime = timeBonus;
        IceCount = ice;
        bombTimer = timer;
        SetIceCount(ice);
        ShowTimed(bombVisual, bombText, bombTimer);
        ShowTimed(extraTimeVisual, extraTimeText, extraTime);
        HammerColorId = hammerID;
        // AddHammer returns early if HasHammer is already set, so the figure is shown and painted
        // only on a settler that had none.
        if (hammerID >= 0) AddHammer(hammerID);
        if (scissorsColorId >= 0)
        {
            _scissorsColorId = scissorsColorId;
            ShowScissors();
        }
    }

    public void SetMaterial()
    {
        // The wrapped index is used without a length check, so Materials needs an entry for each
        // colour, as Build gives it.
        if (mesh != null && Materials.Length > 0) mesh.SetSharedMaterial(0, Materials[EditorContent.Wrap(ColorIndex)]);
        Star?.SetActive(ColorIndex > 9);
    }

    public void ToggleKey()
    {
        HasKey = !HasKey;
        Key?.SetActive(HasKey);
        // The key takes the colour selected at the moment of the click; when the key is being
        // removed the paint lands on a hidden object.
        int color = EditorScript.CurrentBaseColor;
        KeyColorId = HasKey ? color : -1;
        EditorContent.Paint(Key, 0, EditorScript.PieceMaterial(color));
    }

    public void AddHammer(int color)
    {
        // A second hammer is ignored, even in another colour; RemoveHammer has to come first to
        // change it.
        if (HasHammer) return;
        HasHammer = true;
        Hammer?.SetActive(true);
        HammerColorId = color;
        EditorContent.Paint(Hammer, 1, EditorScript.PieceMaterial(color));
    }

    public void RemoveHammer()
    {
        if (!HasHammer) return;
        Hammer?.SetActive(false);
        HasHammer = false;
        HammerColorId = -1;
    }

    public void ToggleScissors()
    {
        // Scissors already held are removed whatever colour is selected, so recolouring them takes
        // two calls.
        _scissorsColorId = _scissorsColorId < 0 ? EditorScript.CurrentBaseColor : -1;
        ShowScissors();
    }

    private void ShowScissors()
    {
        if (_scissorsColorId != -1)
            foreach (var r in scissorsRenderers) r.SetSharedMaterial(0, ScissorsMaterial(_scissorsColorId));
        scissorsObject?.SetActive(_scissorsColorId >= 0);
    }

    /// <summary>The tuning record's scissors material of a colour, or the colour's own while the scissors have none of their own.</summary>
    private static Material? ScissorsMaterial(int id)
    {
        // The list may be shorter than the colours, hence the second modulo: with four entries,
        // colour 7 takes entry 3. An empty list or a material that is not found falls back to the
        // piece colour.
        var list = EditorScript.GameConfig.ScissorsMaterials;
        // Engine.Materials is spelled out because the Materials field of this class hides the
        // engine's type of that name.
        var own = list.Count > 0 ? Engine.Materials.Get(list[EditorContent.Wrap(id) % list.Count].Name) : null;
        return own ?? EditorScript.PieceMaterial(id);
    }

    public void ToggleBomb(int timer)
    {
        // A timer of zero or less counts as no bomb, so toggling with 0 on a settler without one
        // leaves it without one.
        bombTimer = bombTimer <= 0 ? timer : 0;
        ShowTimed(bombVisual, bombText, bombTimer);
    }

    /// <summary>
    /// Switching off stores 0, not the initial -1; both hide the counter, because it shows only
    /// above zero.
    /// </summary>
    public void ToggleIce(int count) => SetIceCount(IceCount <= 0 ? count : 0);

    public void SetIceCount(int count)
    {
        IceCount = count;
        EditorBrick.ShowCount(IceCounter, IceCounterText, count);
    }

    public void ToggleExtraTime(int timer)
    {
        // Unlike the bomb, bonus time goes back to -1 when switched off, and that is the value the
        // record then gets.
        extraTime = extraTime <= 0 ? timer : -1;
        ShowTimed(extraTimeVisual, extraTimeText, extraTime);
    }

    public void ToggleStar()
    {
        // Moves between the two ranges, 4 to 14 and back to 4; the body material needs no repaint
        // because both wrap to the same colour.
        ColorIndex += ColorIndex < 10 ? 10 : -10;
        Star?.SetActive(ColorIndex > 9);
    }

    private static void ShowTimed(GameObject? visual, TextMesh? text, int seconds)
    {
        visual?.SetActive(seconds > 0);
        if (text == null) return;
        // The text is not a child of the visual in the template, so hiding the visual would leave
        // the number standing without this.
        text.Enabled = seconds > 0;
        text.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    public SettlerConfig GetSettlerConfig() => new()
    {
        GridPos = gridPos,
        ColorIndex = ColorIndex,
        BombTimer = bombTimer,
        HammerColorIndex = HammerColorId,
        ScissorsColorIndex = _scissorsColorId,
        IceCount = IceCount,
        ExtraTime = extraTime,
        LockNKeyConfig = new LockNKeyConfig(HasKey ? LockNKeyConfig.KeyType : LockNKeyConfig.NoneType, KeyColorId),
    };

    /// <summary>
    /// Keeps the editor's list free of destroyed settlers whichever way they go; one that the page
    /// has already taken out is simply not found.
    /// </summary>
    protected override void OnDestroy() => EditorScript.Instance?.Settlers.Remove(this);

    // ---- template ----

    /// <summary>The settler's template: the game's figure facing the camera, its carried things hidden until given.</summary>
    internal static void Build(GameObject root)
    {
        root.Layer = EditorLayers.Layer(EditorLayers.Settler);
        var settler = root.AddComponent<EditorSettler>();
        settler.Materials = Enumerable.Range(0, LevelConfigExtensions.ColorCount).Select(i => Engine.Materials.Get(EditorContent.ColorMaterial(i))).ToArray();
        // The solid box is centred at half its height, so it reaches from 0 to 0.84 and stands on
        // the settler's base.
        BoardContent.Solid(root, new Vector3(0f, 0.42f, 0f), new Vector3(0.6f, 0.84f, 0.6f));
        var figure = Child(root, "Figure");
        figure.Transform.LocalScale = new Vector3(0.95f);
        settler.mesh = Draw<SkinnedMeshRenderer>(figure, SettlerLooks.Figure, "Color_Red", "Settler_Skin", "Settler_Hair", "Settler_Eyes");

        settler.Star = Child(figure, "Star", new Vector3(0f, 0.9f, 0.02f), false);
        // The star hangs under the figure, so the figure's scale applies too: 0.34 × 0.95 gives
        // about 0.32.
        settler.Star.Transform.LocalScale = new Vector3(0.34f);
        settler.Star.Transform.LocalRotation = QuaternionExt.Euler(-70f, 0f, 0f);
        Draw(settler.Star, BoardMeshes.Star, "Star");

        settler.Key = Child(root, "Key", new Vector3(0.3f, 0.15f, -0.05f), false);
        Draw<SkinnedMeshRenderer>(settler.Key, BrickMeshes.KeyShape, "LockNKey_Gold", "Metal");

        settler.Hammer = Child(root, "Hammer", new Vector3(-0.32f, 0.3f, -0.05f), false);
        settler.Hammer.Transform.LocalRotation = QuaternionExt.Euler(0f, 0f, 25f);
        // The material order must follow the mesh's slots: AddHammer paints slot 1, the band, and
        // leaves the metal and handle alone.
        Draw(settler.Hammer, HammerMesh, "Metal", "Color_Red", EditorContent.HandleMaterial);

        settler.scissorsObject = Child(root, "Scissors", new Vector3(0.3f, 0.55f, -0.1f), false);
        settler.scissorsObject.Transform.LocalRotation = QuaternionExt.Euler(-60f, 0f, 0f);
        // Only slot 0 is repainted by ShowScissors, so the handles change colour and the blades
        // stay metal.
        settler.scissorsRenderers = [Draw(settler.scissorsObject, ScissorsMesh, "Color_Red", "Metal")];

        settler.bombVisual = Child(root, "Bomb", new Vector3(-0.28f, 0.2f, -0.1f), false);
        Draw(settler.bombVisual, BombMesh, EditorContent.BombMaterial, "Fuse");
        settler.bombText = TemplateKit.Text(Child(root, "BombText", new Vector3(-0.3f, 0.55f, -0.3f)), 0.3f, Color.Hex("FFB0A8"), false);
        settler.bombText.Enabled = false;

        settler.extraTimeVisual = Child(figure, "TimeHat", new Vector3(0f, 0.86f, 0.03f), false);
        settler.extraTimeVisual.Transform.LocalRotation = QuaternionExt.Euler(-12f, 0f, 0f);
        Draw(settler.extraTimeVisual, SettlerLooks.TimeHat, "TimeHat_Body", "TimeHat_Face");
        settler.extraTimeText = TemplateKit.Text(Child(root, "TimeText", new Vector3(0f, 1.2f, 0f)), 0.3f, Color.Hex("BFE3FF"), false);
        settler.extraTimeText.Enabled = false;

        // Block and number share this parent, so switching it on or off shows or hides both
        // together.
        settler.IceCounter = Child(root, "Ice", Vector3.Zero, false);
        var ice = Child(settler.IceCounter, "Block", new Vector3(0f, -0.02f, 0f));
        // Narrowed and stretched upwards, so the one-seat brick ice encloses a standing figure.
        ice.Transform.LocalScale = new Vector3(0.75f, 2.2f, 0.75f);
        Draw(ice, BrickMeshes.IceBlock([Vector2Int.Zero]), "Ice").CastShadows = false;
        settler.IceCounterText = TemplateKit.Text(Child(settler.IceCounter, "Count", new Vector3(0f, 0.95f, -0.3f)), 0.36f, Color.Hex("D8F3FF"), false);
    }

    /// <summary>A hammer: slot 0 the head's faces, slot 1 its colour band, slot 2 the handle.</summary>
    private static Mesh HammerMesh => BoardMeshes.Cached("EditorHammer", () =>
    {
        var b = new MeshBuilder("EditorHammer");
        b.Cylinder(new Vector3(0f, 0.2f, 0f), 0.2f, 0.12f, 0, new Vector3(0f, 0f, 90f));
        // Slightly thicker than the head and slightly shorter, so the band covers its curved side
        // without z-fighting and leaves the end faces metal.
        b.Cylinder(new Vector3(0f, 0.2f, 0f), 0.21f, 0.1f, 1, new Vector3(0f, 0f, 90f));
        b.Cylinder(new Vector3(0f, 0f, 0f), 0.06f, 0.36f, 2);
        return b.Build();
    });

    /// <summary>Scissors lying open: slot 0 the handles (the rope's colour), slot 1 the blades.</summary>
    private static Mesh ScissorsMesh => BoardMeshes.Cached("EditorScissors", () =>
    {
        var b = new MeshBuilder("EditorScissors");
        b.Torus(new Vector3(-0.07f, 0f, -0.12f), 0.05f, 0.02f, 0);
        b.Torus(new Vector3(0.07f, 0f, -0.12f), 0.05f, 0.02f, 0);
        // The blades are mirrored in x and turned 12 degrees in opposite directions, which makes
        // them cross as open scissors; changing one means changing the other.
        b.Box(new Vector3(-0.03f, 0f, 0.05f), new Vector3(0.03f, 0.015f, 0.24f), 1, new Vector3(0f, 12f, 0f));
        b.Box(new Vector3(0.03f, 0f, 0.05f), new Vector3(0.03f, 0.015f, 0.24f), 1, new Vector3(0f, -12f, 0f));
        return b.Build();
    });

    /// <summary>A round bomb with its fuse: slot 0 the ball, slot 1 the fuse.</summary>
    private static Mesh BombMesh => BoardMeshes.Cached("EditorBomb", () =>
    {
        var b = new MeshBuilder("EditorBomb");
        b.Sphere(new Vector3(0f, 0.12f, 0f), 0.26f, 0);
        // The fuse sits off centre and leans by 25 degrees, in its own slot so that it keeps a
        // material apart from the ball's.
        b.Cylinder(new Vector3(0.04f, 0.28f, 0f), 0.04f, 0.1f, 1, new Vector3(0f, 0f, -25f));
        return b.Build();
    });
}
