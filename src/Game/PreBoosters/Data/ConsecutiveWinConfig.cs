using System.Numerics;

namespace Skelvane.Game.PreBoosters;

/// <summary>The win streak's tuning: from which level it runs and what each step's prize bag holds.</summary>
public sealed class ConsecutiveWinConfig
{
    public int EnableLevel { get; set; }
    public List<ConsecutiveWinStep> Steps { get; set; } = [];

    public ConsecutiveWinConfig() { }

    public ConsecutiveWinConfig(int enableLevel, List<ConsecutiveWinStep> steps)
    {
        EnableLevel = enableLevel;
        Steps = steps ?? [];
    }

    /// <summary>A text written by hand may hold nulls: missing lists read as empty ones, null entries are dropped.</summary>
    internal void Normalize()
    {
        Steps ??= [];
        Steps.RemoveAll(s => s == null);
        foreach (var step in Steps)
        {
            step.Items ??= [];
            step.Items.RemoveAll(i => i == null);
            step.SpriteOrientationData ??= [];
            step.SpriteOrientationData.RemoveAll(s => s == null);
            step.MeshOrientationData ??= [];
            step.MeshOrientationData.RemoveAll(m => m == null);
        }
    }
}

/// <summary>One streak step: the bag's colour, its prizes and the poses of their icons and models.</summary>
public sealed class ConsecutiveWinStep
{
    public int BagColorId { get; set; }

    /// <summary>Comes from the JSON; not made by the constructor.</summary>
    public List<ConsecutiveWinPrize> Items { get; set; } = null!;

    public List<CWSprite> SpriteOrientationData { get; set; } = [];

    /// <summary>The entry at position i is the pose of the prize at position i of <see cref="Items"/>.</summary>
    public List<CWMesh> MeshOrientationData { get; set; } = [];
}

/// <summary>One pre-booster unit in a step's bag.</summary>
public sealed class ConsecutiveWinPrize
{
    public PreBoosterType Type { get; set; }
}

/// <summary>The pose of one prize icon in the flat bag view.</summary>
public sealed class CWSprite
{
    public PreBoosterType type { get; set; }
    public Vector3Serializable Scale { get; set; }
    public Vector3Serializable SpritePosition { get; set; }
    public QuaternionSerializable SpriteRotation { get; set; }

    public CWSprite() { }

    public CWSprite(PreBoosterType type, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        this.type = type;
        Scale = scale.ToSerializable();
        SpritePosition = position.ToSerializable();
        SpriteRotation = rotation.ToSerializable();
    }
}

/// <summary>The pose of one prize model inside the prize bag.</summary>
public sealed class CWMesh
{
    public Vector3Serializable Scale { get; set; }
    public Vector3Serializable MeshPosition { get; set; }
    public QuaternionSerializable MeshRotation { get; set; }

    public CWMesh() { }

    public CWMesh(Vector3 scale, Vector3 position, Quaternion rotation)
    {
        Scale = scale.ToSerializable();
        MeshPosition = position.ToSerializable();
        MeshRotation = rotation.ToSerializable();
    }
}

/// <summary>A vector as JSON writes it: members X, Y, Z.</summary>
public struct Vector3Serializable(float x, float y, float z)
{
    public float X { get; set; } = x;
    public float Y { get; set; } = y;
    public float Z { get; set; } = z;

    public readonly Vector3 ToVector3() => new(X, Y, Z);
}

/// <summary>A rotation as JSON writes it: members x, y, z, w.</summary>
public struct QuaternionSerializable(float x, float y, float z, float w)
{
    public float x { get; set; } = x;
    public float y { get; set; } = y;
    public float z { get; set; } = z;
    public float w { get; set; } = w;

    public readonly Quaternion ToQuaternion() => new(x, y, z, w);
}
