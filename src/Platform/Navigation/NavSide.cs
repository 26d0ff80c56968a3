namespace Greyhalls.Platform.Navigation;

/// <summary>Which side of a polygon a link leaves by.</summary>
internal enum NavSide : byte
{
    PositiveX,
    NegativeX,
    PositiveZ,
    NegativeZ,
}
