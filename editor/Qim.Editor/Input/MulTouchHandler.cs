using Qim.Engine.Editor;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim;

/// <summary>
/// Turns the pointer events of the screen area its UI element covers into a list of fingers that are down, named
/// finger subsets and, for each subset, a gesture (centre, spread, angle and their changes since the previous drag).
/// The editor's input reads its <see cref="Center"/> and <see cref="TouchCount"/>; game code builds pinch and turn
/// gestures from <see cref="GetFingerCombination"/>. Main thread only. Subscribers must not add or remove fingers or
/// combinations while they run: the passes walk the live lists.
/// </summary>
public sealed class MulTouchHandler : Component, IPointerDownTarget, IDragTarget, IPointerUpTarget, IMultiFingerInput
{
    public delegate void MultitouchEventHandler(int touchCount, MulTouchHandler sender);

    public List<Finger> Fingers = [];
    public List<FingerCombination> FingerCombinations = [];

    public event MultitouchEventHandler? OnFingerAdded;

    public event MultitouchEventHandler? OnFingerRemoved;

    /// <summary>For the game code and the scene; the handler itself does not read it.</summary>
    public bool NeedGesture;

    /// <summary>Mean position of every finger that is down.</summary>
    public Vec2 Center => Gestures.Center(Fingers.Select(f => f.Data));

    /// <summary>Spread of every finger that is down: mean distance of fingers 1..n-1 from finger 0.</summary>
    public float Size => Gestures.Spread(Fingers.Select(f => f.Data).ToList());

    public void HandlePointerDown(PointerEvent pointer)
    {
        // Gestures follow the fingers from the first pixel, not after the UI's drag threshold.
        pointer.UseDragThreshold = false;
        Fingers.Add(new Finger { ID = pointer.PointerId, Data = pointer });
        OnFingerAdded?.Invoke(Fingers.Count, this);
    }

    public void HandleDrag(PointerEvent pointer)
    {
        var finger = Fingers.Find(f => f.ID == pointer.PointerId);
        if (finger is null) return;
        finger.PreviousData = finger.Data;
        finger.Data = pointer;
        foreach (var combination in FingerCombinations)
            if (combination.IDs.Contains(pointer.PointerId))
                combination.Update();
    }

    public void HandlePointerUp(PointerEvent pointer)
    {
        var id = pointer.PointerId;
        var remaining = Fingers.Count;
        foreach (var f in Fingers)
            if (f.ID == id) remaining--;
        OnFingerRemoved?.Invoke(remaining, this);
        Fingers.RemoveAll(f => f.ID == id);
        foreach (var combination in FingerCombinations)
            if (combination.IDs.Contains(id))
                combination.Finished();
        FingerCombinations.RemoveAll(c => c.IDs.Contains(id));
    }

    /// <summary>
    /// The combination of the fingers at these positions of <see cref="Fingers"/>, found regardless of order, or made.
    /// An index outside the finger list throws <see cref="ArgumentOutOfRangeException"/> and adds nothing.
    /// </summary>
    public FingerCombination GetFingerCombination(int[] fingerIndices)
    {
        var ids = fingerIndices.Select(k => Fingers[k].ID).ToList();
        foreach (var combination in FingerCombinations)
            if (combination.IDs.Count == ids.Count && ids.All(combination.IDs.Contains))
                return combination;

        var made = new FingerCombination();
        foreach (var k in fingerIndices)
        {
            made.Fingers.Add(Fingers[k]);
            made.IDs.Add(Fingers[k].ID);
        }
        // Until a member moves, the new combination sees every finger that is down.
        made.Data = Fingers.Select(f => f.Data).ToList();
        made.PreviousData = [.. made.Data];
        FingerCombinations.Add(made);
        return made;
    }

    public int TouchCount() => Fingers.Count;

    public int FingersCount() => Fingers.Count;

    public PointerEvent GetFingerData(int index) => Fingers[index].Data;

    int IMultiFingerInput.FingerCount => TouchCount();

    Vec2 IMultiFingerInput.FingerCenter => Center;

    /// <summary>One finger that is down.</summary>
    public sealed class Finger
    {
        public int ID;

        /// <summary>The latest event of this pointer.</summary>
        public PointerEvent Data = null!;

        /// <summary>The event before the latest; null until the first drag.</summary>
        public PointerEvent? PreviousData;
    }

    /// <summary>A gesture of a combination after one drag, with its changes since the previous one.</summary>
    public sealed class MyGesture
    {
        public Vec2 Center;
        public float Size;

        /// <summary>Degrees.</summary>
        public float Angle;

        /// <summary>This gesture's spread minus the previous one's.</summary>
        public float PosDelta;

        public Vec2 CenterDelta;

        /// <summary>This gesture's spread divided by the previous one's; 1 without a previous gesture.</summary>
        public float SizeDelta = 1f;

        /// <summary>Degrees, folded into [-180, 180].</summary>
        public float AngleDelta;
    }

    /// <summary>A named subset of the fingers with its latest gesture.</summary>
    public sealed class FingerCombination
    {
        public delegate void GestureEventHandler(MyGesture gesture, FingerCombination sender);

        public delegate void GestureEndHandler(FingerCombination sender);

        public List<int> IDs = [];
        public List<Finger> Fingers = [];
        public List<PointerEvent> PreviousData = [];
        public List<PointerEvent> Data = [];

        public event GestureEventHandler? OnChange;

        public event GestureEndHandler? OnFinish;

        public MyGesture? Gesture;
        public MyGesture? PreGesture;

        public Vec2 Center => Gestures.Center(Data);

        public float Size => Gestures.Spread(Data);

        public float Angle => Gestures.MeanAngle(Data);

        public void Changed() => OnChange?.Invoke(Gesture!, this);

        public void Finished() => OnFinish?.Invoke(this);

        internal void Update()
        {
            PreviousData = Data;
            Data = Fingers.Select(f => f.Data).ToList();
            PreGesture = Gesture;
            var gesture = new MyGesture { Center = Center, Size = Size, Angle = Angle };
            if (PreGesture is { } previous)
            {
                gesture.PosDelta = gesture.Size - previous.Size;
                gesture.CenterDelta = gesture.Center - previous.Center;
                gesture.SizeDelta = gesture.Size / previous.Size;
                gesture.AngleDelta = Gestures.Fold(gesture.Angle - previous.Angle);
            }
            Gesture = gesture;
            Changed();
        }
    }
}
