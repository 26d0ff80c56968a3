namespace Greyhalls.Game.Content.Meshes;

/// <summary>The parts of the monster model, in model order (parents first).</summary>
public enum MonsterPart
{
    Hips,
    Torso,
    Neck,
    Head,
    Jaw,
    UpperArmLeft,
    LowerArmLeft,
    UpperArmRight,
    LowerArmRight,
    UpperLegLeft,
    LowerLegLeft,
    UpperLegRight,
    LowerLegRight,
}
