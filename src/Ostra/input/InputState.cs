/*
 * Turns the events queued in an InputFeed into the key flags, edits, pointer values and touches
 * that callers read during a frame. NextFrame drives it: it drops what lasted one frame, replays
 * the events in arrival order through Apply, empties the feed, then derives mouse movement,
 * touches and key axes from the outcome. Held keys, touch slots, the pointer position and the
 * composition carry over from frame to frame. Each touch lives in a TouchSlot until its end has
 * been shown, and each KeyAxis reads the held keys, so both are updated after the events.
 */
namespace OstraEngine;

/// <summary>
/// The input of one frame, built from what <see cref="InputFeed"/> gathered since the frame before. Presses and
/// releases last exactly the frame that takes them in; the mouse's left button also acts as a touch.
/// </summary>
internal sealed class InputState
{
    /// <summary>
    /// Key codes index the key arrays directly, so the arrays reach up to Mouse4, and InRange turns
    /// away codes beyond it.
    /// </summary>
    private const int KeySlots = (int)KeyCode.Mouse4 + 1;
    private const float MouseAxisScale = 0.1f;
    /// <summary>
    /// Axis units per second: at 3, a frame of 0.1 seconds moves the value by 0.3.
    /// </summary>
    private const float KeyAxisSensitivity = 3f;
    private const float KeyAxisGravity = 3f;
    /// <summary>
    /// The finger number under which the left button keeps its slot among the real touches.
    /// </summary>
    private const long MouseFinger = long.MinValue;

    private readonly bool[] keyHeld = new bool[KeySlots];
    private readonly bool[] keyDown = new bool[KeySlots];
    private readonly bool[] keyUp = new bool[KeySlots];
    private readonly byte[] keyPresses = new byte[KeySlots];
    private readonly List<InputEdit> edits = new(16);
    private readonly List<TouchSlot> slots = new(10);
    private readonly List<Touch> touches = new(10);
    private readonly KeyAxis horizontal = new(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
    private readonly KeyAxis vertical = new(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
    private Vector2 lastMouse;
    /// <summary>
    /// False until the first NextFrame after start-up or Reset, which therefore reports no
    /// MouseDelta, whatever position it took in.
    /// </summary>
    private bool mouseSeen;

    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public Vector2 Wheel;
    public string TypedText = "";
    public string Composition = "";
    public bool AnyKeyDown;
    public bool MouseActsAsTouch = true;

    public IReadOnlyList<Touch> Touches => touches;

    public IReadOnlyList<InputEdit> Edits => edits;

    public bool IsHeld(KeyCode key) => InRange(key) && keyHeld[(int)key];

    public bool IsDown(KeyCode key) => InRange(key) && keyDown[(int)key];

    public bool IsUp(KeyCode key) => InRange(key) && keyUp[(int)key];

    public int Presses(KeyCode key) => InRange(key) ? keyPresses[(int)key] : 0;

    /// <summary>The named axis, smoothed for keys; unknown names are an error.</summary>
    public float Axis(string name, bool raw) => name switch
    {
        "Horizontal" => raw ? horizontal.Raw : horizontal.Value,
        "Vertical" => raw ? vertical.Raw : vertical.Value,
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => MouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => Wheel.Y * MouseAxisScale,
        _ => throw new ArgumentException($"Input axis \"{name}\" does not exist; the axes are Horizontal, Vertical, Mouse X, Mouse Y and Mouse ScrollWheel.", nameof(name)),
    };

    /// <summary>Takes in everything fed since the last frame; <paramref name="deltaTime"/> is the frame's real time.</summary>
    public void NextFrame(InputFeed feed, float deltaTime)
    {
        // Must come before the events, because it clears the very flags and lists that Apply
        // fills.
        ForgetLastFrame();
        foreach (var e in feed.Events)
            Apply(e, feed);
        if (feed.Text.Length > 0)
            TypedText = feed.Text.ToString();
        // Null means unchanged, so the earlier composition stays; an empty string replaces it and
        // so ends it.
        if (feed.PendingComposition != null)
            Composition = feed.PendingComposition;
        // Comes after the last use of the feed's text, and keeps the same events from being
        // applied again next frame.
        feed.Clear();

        // Several moves in one frame count as their net movement, from the last frame's final
        // position to this one's.
        MouseDelta = mouseSeen ? MousePosition - lastMouse : Vector2.Zero;
        lastMouse = MousePosition;
        mouseSeen = true;
        BuildTouches(deltaTime);
        horizontal.Update(this, deltaTime);
        vertical.Update(this, deltaTime);
    }

    /// <summary>
    /// Also turns MouseActsAsTouch back on. The feed is not touched, so events already queued there
    /// still arrive with the next NextFrame.
    /// </summary>
    public void Reset()
    {
        Array.Clear(keyHeld);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(keyPresses);
        edits.Clear();
        slots.Clear();
        touches.Clear();
        horizontal.Reset();
        vertical.Reset();
        (MousePosition, lastMouse, MouseDelta, Wheel) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (TypedText, Composition, AnyKeyDown, mouseSeen, MouseActsAsTouch) = ("", "", false, false, true);
    }

    private void ForgetLastFrame()
    {
        // keyHeld is left alone here, since a key stays held across frames until a release
        // arrives.
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(keyPresses);
        edits.Clear();
        AnyKeyDown = false;
        Wheel = Vector2.Zero;
        TypedText = "";
        // Slots whose end was shown last frame go first, which also frees their ids for touches
        // that begin in this one.
        slots.RemoveAll(static slot => slot.Gone);
        for (var i = 0; i < slots.Count; i++)
            slots[i].StartFrame();
    }

    private void Apply(InputFeed.Event e, InputFeed feed)
    {
        switch (e.Kind)
        {
            case InputFeed.Kind.KeyDown:
                if (Press((KeyCode)e.Code))
                    edits.Add(new InputEdit((KeyCode)e.Code, ""));
                break;
            case InputFeed.Kind.KeyRepeat:
                // A repeat for a key that is no longer held, as after ReleaseAll, makes no edit.
                if (IsHeld((KeyCode)e.Code))
                    edits.Add(new InputEdit((KeyCode)e.Code, ""));
                break;
            case InputFeed.Kind.Text:
                // For text events Code is the offset into the feed's text and Finger the length:
                // "ab" then "c" arrive as (0, 2) and (2, 1).
                edits.Add(new InputEdit(KeyCode.None, feed.Text.ToString(e.Code, (int)e.Finger)));
                break;
            case InputFeed.Kind.KeyUp:
                Release((KeyCode)e.Code);
                break;
            case InputFeed.Kind.MouseMove:
                MousePosition = new Vector2(e.X, e.Y);
                if (MouseActsAsTouch)
                    Find(MouseFinger)?.MoveTo(MousePosition);
                break;
            case InputFeed.Kind.MouseDown:
                Press(KeyCode.Mouse0 + e.Code);
                if (e.Code == 0 && MouseActsAsTouch)
                    Begin(MouseFinger, MousePosition);
                break;
            case InputFeed.Kind.MouseUp:
                Release(KeyCode.Mouse0 + e.Code);
                // MouseActsAsTouch is not asked here, so a touch begun before it was turned off
                // still ends with the button.
                if (e.Code == 0)
                    Find(MouseFinger)?.End(MousePosition, canceled: false);
                break;
            case InputFeed.Kind.Wheel:
                Wheel += new Vector2(e.X, e.Y);
                break;
            case InputFeed.Kind.TouchBegan:
                Begin(e.Finger, new Vector2(e.X, e.Y));
                break;
            case InputFeed.Kind.TouchMoved:
                Find(e.Finger)?.MoveTo(new Vector2(e.X, e.Y));
                break;
            case InputFeed.Kind.TouchEnded:
                Find(e.Finger)?.End(new Vector2(e.X, e.Y), canceled: false);
                break;
            case InputFeed.Kind.TouchCanceled:
                Find(e.Finger)?.End(null, canceled: true);
                break;
            case InputFeed.Kind.ReleaseAll:
                ReleaseEverything();
                break;
        }
    }

    private bool Press(KeyCode key)
    {
        // A second KeyDown without a release between is no new press. Down, up, down within one
        // frame counts two presses and leaves the key held, with both keyDown and keyUp set.
        if (!InRange(key) || keyHeld[(int)key])
            return false;
        keyHeld[(int)key] = true;
        keyDown[(int)key] = true;
        // Stops at 255 instead of wrapping round to 0.
        if (keyPresses[(int)key] < byte.MaxValue)
            keyPresses[(int)key]++;
        AnyKeyDown = true;
        return true;
    }

    private void Release(KeyCode key)
    {
        if (!InRange(key) || !keyHeld[(int)key])
            return;
        keyHeld[(int)key] = false;
        keyUp[(int)key] = true;
    }

    private void ReleaseEverything()
    {
        // Release passes over keys that are not held, so only held ones report keyUp.
        for (var key = 0; key < KeySlots; key++)
            Release((KeyCode)key);
        foreach (var slot in slots)
            slot.End(null, canceled: true);
    }

    private void Begin(long finger, Vector2 position)
    {
        // Find skips lifted slots, so a finger that ends and begins again in one frame gets a
        // second slot with its own id beside the ending one.
        if (Find(finger) != null)
            return;
        slots.Add(new TouchSlot(finger, LowestFreeId(), position));
    }

    private TouchSlot? Find(long finger)
    {
        foreach (var slot in slots)
        {
            if (slot.Finger == finger && !slot.Ending)
                return slot;
        }

        return null;
    }

    /// <summary>
    /// Ending slots still occupy their ids. With 0 and 2 taken the result is 1.
    /// </summary>
    private int LowestFreeId()
    {
        for (var id = 0; ; id++)
        {
            var taken = false;
            foreach (var slot in slots)
                taken |= slot.Id == id;
            if (!taken)
                return id;
        }
    }

    private void BuildTouches(float deltaTime)
    {
        touches.Clear();
        foreach (var slot in slots)
            touches.Add(slot.ThisFrame(deltaTime));
    }

    private static bool InRange(KeyCode key) => key > KeyCode.None && (int)key < KeySlots;

    /// <summary>One finger across frames. A touch that begins and ends in one frame shows Began, then Ended the frame after.</summary>
    private sealed class TouchSlot(long finger, int id, Vector2 position)
    {
        private Vector2 position = position;
        /// <summary>
        /// Equal to the position at first, so a touch that begins at x 10 and moves to 14 in the
        /// same frame shows Began with a delta of 4.
        /// </summary>
        private Vector2 frameStart = position;
        private bool began = true;
        private bool ended;
        private bool canceled;
        private bool shownEnded;

        public long Finger { get; } = finger;

        public int Id { get; } = id;

        /// <summary>Lifted, whether or not the frames have shown it yet.</summary>
        public bool Ending => ended || canceled;

        public bool Gone => shownEnded;

        public void StartFrame()
        {
            frameStart = position;
            began = false;
        }

        public void MoveTo(Vector2 to) => position = to;

        public void End(Vector2? at, bool canceled)
        {
            // The first ending wins: ReleaseEverything also reaches slots already lifted, and they
            // must stay Ended rather than turn Canceled.
            if (Ending)
                return;
            if (at is { } last)
                position = last;
            ended = !canceled;
            this.canceled = canceled;
        }

        public Touch ThisFrame(float deltaTime)
        {
            var delta = position - frameStart;
            TouchPhase phase;
            // Tested before the ending, so a quick tap shows Began now; its end flag stays set and
            // is reported next frame, with no delta.
            if (began)
                phase = TouchPhase.Began;
            else if (ended || canceled)
            {
                phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                // Building the touch marks the slot for removal, so this method is to run once per
                // frame.
                shownEnded = true;
            }
            else
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;

            return new Touch(Id, position, delta, deltaTime, 1, phase);
        }
    }

    /// <summary>A key axis: raw is -1, 0 or 1; the smoothed value moves towards it and snaps through zero on a reversal.</summary>
    private sealed class KeyAxis(KeyCode positive, KeyCode altPositive, KeyCode negative, KeyCode altNegative)
    {
        public float Raw { get; private set; }

        public float Value { get; private set; }

        public void Update(InputState input, float deltaTime)
        {
            var up = input.IsHeld(positive) || input.IsHeld(altPositive);
            var down = input.IsHeld(negative) || input.IsHeld(altNegative);
            // Opposite keys held together cancel out to 0.
            Raw = (up ? 1f : 0f) - (down ? 1f : 0f);
            // On a reversal the old value is dropped first: from 0.6 with Raw -1 and a step of
            // 0.3, the result is -0.3, not 0.3.
            if (Raw != 0f && MathF.Sign(Value) == -MathF.Sign(Raw))
                Value = 0f;
            var rate = Raw == 0f ? KeyAxisGravity : KeyAxisSensitivity;
            var step = rate * deltaTime;
            // Min and Max stop the step at Raw, so a long frame cannot overshoot it.
            Value = Value < Raw ? MathF.Min(Value + step, Raw) : MathF.Max(Value - step, Raw);
        }

        public void Reset() => (Raw, Value) = (0f, 0f);
    }
}
