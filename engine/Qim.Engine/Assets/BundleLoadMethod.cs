namespace Qim.Engine.Assets;

/// <summary>How a bundle file is opened; chosen per bundle when the content is built and recorded in the manifest.</summary>
public enum BundleLoadMethod
{
    Plain = 0,
    FileOffset = 1,
    Stream = 2,
    Memory = 3,
}
