namespace Qim.Data.Tests.UI;

/// <summary>Records the messages that scene-bound UI events send it.</summary>
public sealed class MessageLog : Qim.Engine.Scenes.Component
{
    public List<string> Seen { get; } = [];

    public void OnButton(string? argument) => Seen.Add(argument ?? "");
}
