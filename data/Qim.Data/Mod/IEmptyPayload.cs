namespace Qim.Mod;

/// <summary>An entry class whose binary payload is empty, whatever it holds.</summary>
internal interface IEmptyPayload
{
}
