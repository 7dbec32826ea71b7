using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The tuning record shipped with the game ("GameConfig"): materials and colours by colour index, object
/// templates, curves, speeds and durations. Materials and templates are named references resolved through the
/// engine when read. Lists by colour index are read at the colour index modulo 10.
/// </summary>
public sealed partial class GameConfig
{
    public const string ResourcePath = "GameConfig";

    // development values
    public bool OnDevelopmentMode;
    public float MaxBrickSpeed = 25f;
    public Vector2 PlayButtonFadeDuration = new(0.3f, 0.3f);

    // colours
    public List<MaterialRef> ColorMaterials = [];
    public List<MaterialRef> ScissorsMaterials = [];
    public List<MaterialRef> HoleMaterials = [];
    public List<MaterialRef> CapMaterials = [];
    public List<MaterialRef> LockNKeysMaterials = [];
    public List<MaterialRef> HammerNCrateMaterials = [];
    public List<MaterialRef> PlugMaterials = [];
    public List<Color> starColors = [];
    public List<Color> CellColorToChange = [];
    public List<Color> HammerNCrateColors = [];
    public MaterialRef OutLineMaterial = "Outline";
    public MaterialRef OutlineWrongMaterial = "OutlineWrong";
    public MaterialRef ColorPalette = "ColorPalette";
    public Color ChainWrongColor = Color.Red;
    public List<MaterialRef> FabricMaterials = [];
    public MaterialRef RaygunLaserMaterial = "RaygunLaser";
    public List<MaterialRef> CellMaterials = [];
    public List<MaterialRef> WallMaterials = [];

    // controller templates
    public TemplateRef ShopControllerTemplate = "Controllers/ShopController";

    // elevator values
    public float CharacterServeDuration = 0.25f;
    public float CharacterAppearDuration = 0.2f;
    public float CharacterDiveOffset = 0.5f;

    // brick values
    public float BrickSpeed = 20f;
    public float BrickCellOffset = 0.5f;
    public float BrickToCellSpeed = 10f;

    // timer values
    public int WarningAfter = 10;
    public Color TimerWarningColor = Color.Red;

    // templates
    public TemplateRef CellTemplate = "Board/Cell";
    public TemplateRef SettlerTemplate = "Board/Settler";
    public TemplateRef ElevatorTemplate = "Board/Elevator";
    public TemplateRef CrateTemplate = "Board/Crate";
    public TemplateRef ColorPathTemplate = "Board/ColorPath";
    public TemplateRef BarricadeTemplate = "Board/Barricade";
    public TemplateRef PlugManTemplate = "Board/PlugMan";
    public TemplateRef BrickCounterTemplate = "Board/BrickCounter";
    public TemplateRef BrickParentTemplate = "Board/BrickParent";
    public TemplateRef ConnectedMeshTemplate = "Board/ConnectedMesh";
    public TemplateRef FloatingTextTemplate = "UI/FloatingText";
    public TemplateRef MorvCoinTemplate = "UI/MorvCoin";
    public TemplateRef HeartTemplate = "UI/Heart";
    public TemplateRef SettlerPusherTemplate = "Board/SettlerPusher";

    // booster icon templates
    public TemplateRef magnetBoosterBoosterTemplate = "UI/MagnetBoosterIcon";
    public TemplateRef timeFreezeBoosterBoosterTemplate = "UI/TimeFreezeBoosterIcon";
    public TemplateRef propellerBoosterBoosterTemplate = "UI/PropellerBoosterIcon";
    public TemplateRef MagnetBooster3DTemplate = "Boosters/Magnet3D";
    public TemplateRef PropellerBooster3DTemplate = "Boosters/Propeller3D";
    public TemplateRef TimeFreezeBooster3DTemplate = "Boosters/TimeFreeze3D";

    // what the magnet and the propeller put on the board: the magnet that lands on a brick, the propeller that carries
    // a settler or plug man, and the portal of a settler's colour where it goes into a brick
    public TemplateRef MagnetObjectTemplate = "Boosters/Magnet";
    public TemplateRef PropellerObjectTemplate = "Boosters/Propeller";
    public TemplateRef PortalTemplate = "Boosters/Portal";
    public TemplateRef RopeTemplate = "Board/Rope";

    // particles
    public TemplateRef SparcleParticle = "Particles/Sparkle";

    // bricks: template by the level file's seat id
    public List<TemplateRef> SeatBricks = [];

    // settler values
    public AnimationCurve fallCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve moneyCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    // lock-and-key animations
    public float keyMoveUpDuration = 0.5f;
    public float keyMoveToLockDuration = 0.5f;
    public float keyMoveInDuration = 0.5f;
    public float keyInRotationDuration = 0.5f;

    // boosters
    public float magnetPullSpeed = 10f;
    public float propellerSpeed = 8f;
    public float propellerFlyHeight = 3f;

    // confetti values
    public int confettiSoundCount = 5;
    public Vector2 durationBetweenSounds = new(0.05f, 0.15f);

    // preferences dumped into the contact mail
    public List<string> preferenceKeys = [];

    // cell visual values
    public int cellScale = 90;
    public float cellScaleDownDuration = 0.1f;
    public float cellScaleUpDuration = 0.1f;
    public float cellColorChangeSpeed = 8f;
    public float cellColorNormalSpeed = 4f;
    public int ufoCellScale = 80;
    public float ufoCellScaleDownDuration = 0.15f;
    public float ufoCellScaleUpDuration = 0.15f;
    public float ufoCellColorChangeSpeed = 8f;
    public float ufoCellColorNormalSpeed = 4f;
    public Color ufoCellColor = Color.Yellow;

    // pre-booster values
    public float ShrinkDuration = 0.5f;
    public MaterialRef StencilMaterial = "Stencil";

    /// <summary>Loads the shipped asset, or the built-in values when it is missing or broken (logged).</summary>
    public static GameConfig Load()
    {
        var loaded = Resources.Load<GameConfig>(ResourcePath);
        if (loaded == null) Log.Error($"[CONFIG] \"{ResourcePath}\" could not be loaded; using the built-in values.");
        return loaded ?? new GameConfig();
    }
}
