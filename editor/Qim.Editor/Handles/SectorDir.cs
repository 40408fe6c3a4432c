namespace Qim;

/// <summary>The axis a rotation sector is swept about.</summary>
public enum SectorDir
{
    x = 0,
    y = 1,
    z = 2,
}
