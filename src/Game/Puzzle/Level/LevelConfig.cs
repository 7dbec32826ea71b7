using Newtonsoft.Json;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// One level file. Read it with <see cref="LevelFile"/>; the loop replays change a fresh tree in place
/// (<see cref="LevelConfigExtensions"/>). Lists are never null: a missing or null list in a file reads as empty.
/// </summary>
public sealed class LevelConfig
{
    private List<SeatConfig> _seats = [];
    private List<SettlerConfig> _settlers = [];
    private List<Vector2Int> _obstaclePositions = [];
    private List<ElevatorConfig> _elevatorConfigs = [];
    private List<CrateConfig> _crateConfigs = [];
    private List<ColorPathConfig> _colorPathConfigs = [];
    private List<PlugManConfig> _plugManConfigs = [];
    private List<BarricadeConfig> _barricadeConfigs = [];
    private List<ConnectionData> _connectionData = [];

    /// <summary>Columns (x) and rows (y) of the board.</summary>
    public Vector2Int BoardSize { get; set; }

    /// <summary>Seconds on the level's countdown.</summary>
    public int LevelDuration { get; set; }

    public List<SeatConfig> Seats { get => _seats; set => _seats = value ?? []; }
    public List<SettlerConfig> Settlers { get => _settlers; set => _settlers = value ?? []; }

    /// <summary>Holes in the board: cells that are not playable.</summary>
    public List<Vector2Int> ObstaclePositions { get => _obstaclePositions; set => _obstaclePositions = value ?? []; }

    public List<ElevatorConfig> ElevatorConfigs { get => _elevatorConfigs; set => _elevatorConfigs = value ?? []; }
    public List<CrateConfig> CrateConfigs { get => _crateConfigs; set => _crateConfigs = value ?? []; }
    public List<ColorPathConfig> ColorPathConfigs { get => _colorPathConfigs; set => _colorPathConfigs = value ?? []; }
    public List<PlugManConfig> PlugManConfigs { get => _plugManConfigs; set => _plugManConfigs = value ?? []; }
    public List<BarricadeConfig> BarricadeConfigs { get => _barricadeConfigs; set => _barricadeConfigs = value ?? []; }

    public LevelDifficultyType DifficultyType { get; set; }

    /// <summary>Ropes between poles.</summary>
    public List<ConnectionData> ConnectionData { get => _connectionData; set => _connectionData = value ?? []; }
}

/// <summary>One brick.</summary>
public sealed class SeatConfig
{
    public Vector2Int GridPos { get; set; }
    public int ColorIndex { get; set; }

    /// <summary>Colour of an inner brick; null or -1: none.</summary>
    public int? InnerBrickColorIndex { get; set; }

    /// <summary>Index of the brick's template (its shape of seats).</summary>
    public int SeatID { get; set; }

    /// <summary>Quarter turns about the vertical axis.</summary>
    public int Rotation { get; set; }

    public AxisLockType AxisLockType { get; set; }
    public bool IsMirrored { get; set; }

    /// <summary>Above 0 pairs this brick with the other brick of the same value.</summary>
    public int ConnectedBrickID { get; set; }

    /// <summary>A lock on the brick (type 1), or null.</summary>
    public LockNKeyConfig? LockNKeyConfig { get; set; }

    /// <summary>Factors on the template's scale; the zero vector leaves the scale unchanged.</summary>
    public System.Numerics.Vector3 LocalScale { get; set; }

    public bool IsRock { get; set; }
    public int IceCount { get; set; }
    public int? HiddenCount { get; set; }
    public int? PlugOutletColor { get; set; }
    public int? DynamiteCount { get; set; }

    /// <summary>Barriers on the seats; null: none.</summary>
    public List<ShapeGridData>? ShapeGridData { get; set; }
}

/// <summary>The barriers of one seat of a brick.</summary>
public sealed class ShapeGridData
{
    private List<BlockData> _activeBlocks = [];

    /// <summary>The seat's position within the brick's template.</summary>
    public Vector2Int GridPos { get; set; }

    public List<BlockData> ActiveBlocks { get => _activeBlocks; set => _activeBlocks = value ?? []; }
}

public sealed class BlockData
{
    public LocalPosition Position { get; set; }
}

/// <summary>A lock (type 1) on a brick or a key (type 2) carried by a settler.</summary>
public sealed class LockNKeyConfig
{
    public const int NoneType = 0;
    public const int LockType = 1;
    public const int KeyType = 2;

    public LockNKeyConfig(int type, int colorId)
    {
        Type = type;
        ColorId = colorId;
    }

    public int Type { get; set; }

    /// <summary>The colour that pairs a lock with its keys; -1 none.</summary>
    public int ColorId { get; set; }
}

/// <summary>One settler, on a cell or in an elevator's queue.</summary>
public sealed class SettlerConfig
{
    /// <summary>Above 0 the settler carries a bomb with this countdown.</summary>
    [JsonProperty(Order = 0)]
    public int BombTimer;

    /// <summary>The settler's cell (ignored inside an elevator's queue).</summary>
    [JsonProperty(Order = 1)]
    public Vector2Int GridPos { get; set; }

    [JsonProperty(Order = 2)]
    public int ColorIndex { get; set; }

    [JsonProperty(Order = 3)]
    public int? HammerColorIndex { get; set; }

    [JsonProperty(Order = 4)]
    public int? ScissorsColorIndex { get; set; }

    /// <summary>Hits needed to free a frozen settler; null: not frozen.</summary>
    [JsonProperty(Order = 5)]
    public int? IceCount { get; set; }

    /// <summary>Bonus seconds when collected; only values above 0 act.</summary>
    [JsonProperty(Order = 6)]
    public int? ExtraTime { get; set; }

    /// <summary>A key carried by the settler (type 2), or null.</summary>
    [JsonProperty(Order = 7)]
    public LockNKeyConfig? LockNKeyConfig { get; set; }
}

public sealed class ElevatorConfig
{
    private List<int> _settlerColorsList = [];

    public Vector2Int GridPos { get; set; }

    /// <summary>One cell step toward the cell it serves; zero for a tube that serves every neighbour.</summary>
    public System.Numerics.Vector3 PositionToCell { get; set; }

    /// <summary>Old form of the queue (colours only); used only when <see cref="SettlerConfig"/> is null.</summary>
    public List<int> SettlerColorsList { get => _settlerColorsList; set => _settlerColorsList = value ?? []; }

    /// <summary>The queue, front first; null in old files.</summary>
    public List<SettlerConfig>? SettlerConfig { get; set; }
}

public sealed class CrateConfig
{
    public Vector2Int GridPos { get; set; }

    /// <summary>Colour of the crate and of the hammer that breaks it.</summary>
    public int Color { get; set; }

    /// <summary>Hits needed.</summary>
    public int Count { get; set; }
}

public sealed class ColorPathConfig
{
    public Vector2Int GridPos { get; set; }
    public int Color { get; set; }
}

public sealed class BarricadeConfig
{
    public const int Up = 0;
    public const int Right = 1;
    public const int Down = 2;
    public const int Left = 3;

    public Vector2Int GridPos { get; set; }

    /// <summary>Quarter turns about the vertical axis: 0 up, 1 right, 2 down, 3 left.</summary>
    public int direction { get; set; }

    /// <summary>Cells spanned.</summary>
    public int length { get; set; }
}

public sealed class PlugManConfig
{
    public Vector2Int GridPos { get; set; }

    /// <summary>Colour of the outlet the plug man belongs to; below 0 places no plug man.</summary>
    public int plugOutletColor { get; set; }
}

/// <summary>A pole on a cell, one end of a rope.</summary>
public sealed class PoleData
{
    public PoleData(int poleIndex, int colorId, int gridPosX, int gridPosY, bool isCorner, int cornerRotationId)
    {
        PoleIndex = poleIndex;
        ColorId = colorId;
        X = gridPosX;
        Y = gridPosY;
        IsCorner = isCorner;
        CornerRotationId = cornerRotationId;
        ConnectionId = -1;
    }

    /// <summary>Slot of the pole among its cell's pole slots (0 to 16).</summary>
    [JsonProperty(Order = 0)]
    public int PoleIndex;

    [JsonProperty(Order = 1)]
    public int ColorId;

    [JsonProperty(Order = 2)]
    public bool IsCorner;

    [JsonProperty(Order = 3)]
    public int CornerRotationId;

    /// <summary>Id of the rope that uses the pole; -1 while unconnected.</summary>
    [JsonProperty(Order = 4)]
    public int ConnectionId;

    [JsonProperty(Order = 5)]
    public int X { get; set; }

    [JsonProperty(Order = 6)]
    public int Y { get; set; }

    /// <summary>Written for readers of the file; the cell always comes from X and Y.</summary>
    [JsonProperty(Order = 7)]
    public Vector2Int GridPos => new(X, Y);

    /// <summary>Set by the loop mirrors; never stored.</summary>
    [JsonIgnore]
    public MirrorType MirrorType;
}

/// <summary>One rope between two poles.</summary>
public sealed class ConnectionData
{
    public ConnectionData(int connectionId, int colorId, PoleData? startPoleData, PoleData? endPoleData)
    {
        ConnectionId = connectionId;
        ColorId = colorId;
        StartPoleData = startPoleData;
        EndPoleData = endPoleData;
        NextRopeConnectionId = -1;
        PrevRopeConnectionId = -1;
        // the poles belong to this rope, whatever their own records said
        if (startPoleData != null) startPoleData.ConnectionId = connectionId;
        if (endPoleData != null) endPoleData.ConnectionId = connectionId;
    }

    [JsonProperty(Order = 0)]
    public int ConnectionId;

    [JsonProperty(Order = 1)]
    public int ColorId;

    [JsonProperty(Order = 2)]
    public PoleData? StartPoleData;

    [JsonProperty(Order = 3)]
    public PoleData? EndPoleData;

    /// <summary>The next rope of the same chain; -1 none.</summary>
    [JsonProperty(Order = 4)]
    public int NextRopeConnectionId { get; set; }

    /// <summary>The previous rope of the chain; -1 none.</summary>
    [JsonProperty(Order = 5)]
    public int PrevRopeConnectionId { get; set; }

    /// <summary>The rope has neighbours on both sides in its chain.</summary>
    [JsonProperty(Order = 6)]
    public bool IsMiddle { get; set; }

    /// <summary>Straight distance in cells between the poles' cells.</summary>
    [JsonProperty(Order = 7)]
    public float RopeLength { get; set; }

    /// <summary>The rope object while a level runs.</summary>
    [JsonIgnore]
    public Obstacles.ConnectionRope? Rope;

    [JsonIgnore]
    public bool ToBeRemoved;

    /// <summary>Cells the rope blocks, freed when it is cut.</summary>
    [JsonIgnore]
    public List<Cell> BlockedCellsToBeDeactivated = [];
}
