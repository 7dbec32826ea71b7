using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

public static class PreBoosterExtensions
{
    /// <summary>The icon of the pre-booster type (the icon of the same number); null for any other value.</summary>
    public static Sprite? ToSprite(this PreBoosterType type)
    {
        if (type is not (PreBoosterType.ExtraTime or PreBoosterType.Shrink or PreBoosterType.ClearLine)) return null;
        return PreBoosterManager.IconDictionary.GetValueOrDefault((PbIconType)(int)type);
    }

    public static Vector3Serializable ToSerializable(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static QuaternionSerializable ToSerializable(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
