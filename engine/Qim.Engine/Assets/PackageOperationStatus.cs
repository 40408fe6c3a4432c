/*
 * Names the states PackageOperation.Status computes from completion and error text; it never
 * yields None.
 */
namespace Qim.Engine.Assets;

public enum PackageOperationStatus
{
    None = 0,
    Running = 1,
    Succeeded = 2,
    Failed = 3,
}
