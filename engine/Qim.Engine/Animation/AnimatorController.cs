namespace Qim.Engine.Animation;

/// <summary>
/// A state machine of clips that an <see cref="Animator"/> plays: named states, one of them the default (the first
/// when <see cref="DefaultState"/> is empty), switched by <see cref="Animator.Play"/> or by a state's
/// <see cref="AnimatorState.Next"/>. Shared by every character that uses it; the running state lives in each playable.
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";

    public List<AnimatorState> States = [];

    public string DefaultState = "";

    /// <summary>Index of the named state, or -1.</summary>
    public int IndexOf(string name) => States.FindIndex(s => s.Name == name);

    /// <summary>Index of the state a fresh playable starts in; -1 when there are no states.</summary>
    public int DefaultIndex
    {
        get
        {
            if (States.Count == 0) return -1;
            var i = DefaultState.Length == 0 ? 0 : IndexOf(DefaultState);
            return i < 0 ? throw new InvalidOperationException($"controller '{Name}': default state '{DefaultState}' does not exist") : i;
        }
    }
}
