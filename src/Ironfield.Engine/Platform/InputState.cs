using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Platform;

/// <summary>
/// The devices as the engine saw them this frame, written by the host's input poll (or by tests and scripted
/// runs through the same calls) and read by game code through <see cref="Input"/>.
/// <para>
/// Frame bookkeeping: every pressed/released edge, mouse movement, wheel turn, typed character and touch change
/// belongs to one frame. Written during a frame (the backend's poll runs inside it) it belongs to that frame;
/// written between frames (a test or a script) it belongs to the next one. It reads as happening in exactly that
/// frame, from any point of it (end-of-frame routines too) and until the next frame starts, so nothing has to clear
/// it. Held keys, the pointer position and stick values are simply the latest written. A press and release written
/// for the same frame show both edges. Key repeats and smoothed axes advance once per frame: the first use in a run
/// hooks that onto <see cref="FrameStage.FrameStart"/>, right after the poll.
/// </para>
/// Positions are window pixels with the origin at the top-left.
/// </summary>
public static class InputState
{
    const int KeySlots = 512;
    const int MouseButtons = 5;
    const int MaxTouches = 16;
    const int Never = int.MinValue;
    const float RepeatDelay = 0.45f, RepeatInterval = 1f / 30f;
    /// <summary>Keyboard axes move at this many units per second towards their target (and back to rest).</summary>
    const float AxisSpeed = 3f;

    struct TouchRecord
    {
        public int fingerId;
        public Vector2 position, delta;
        public TouchPhase phase;
        public bool began;
    }

    static readonly bool[] held = new bool[KeySlots];
    static readonly int[] pressedAt = new int[KeySlots], releasedAt = new int[KeySlots], repeatedAt = new int[KeySlots];
    static readonly float[] heldTime = new float[KeySlots];
    static int heldCount, anyPressedAt;

    static Vector2 mousePos, mouseMove, scroll;
    static int moveAt, scrollAt;
    static bool mouseSeen;

    static bool padConnected;
    static readonly float[] padAxes = new float[6];
    static readonly int padButtonCount = Enum.GetValues<GamepadButton>().Length;
    static readonly bool[] padHeld = new bool[padButtonCount];
    static readonly int[] padPressedAt = new int[padButtonCount], padReleasedAt = new int[padButtonCount];

    static char[] typed = new char[32];
    static int typedCount, typedAt;
    static string? typedString;

    static readonly TouchRecord[] touches = new TouchRecord[MaxTouches];
    static int touchCount, touchesAt;

    static float smoothHorizontal, smoothVertical;

    static EngineLoop? run;
    static readonly Action beginFrame = BeginFrame;

    /// <summary>The frame being read: the current one, or between frames the one that just ended.</summary>
    static int Now => Timing.Time.frameCount;

    /// <summary>The frame a change written now belongs to.</summary>
    static int Target => EngineRuntime.Current.InFrame ? Timing.Time.frameCount : Timing.Time.frameCount + 1;

    /// <summary>Starts clean for a new engine run and hooks the per-frame advance onto its loop.</summary>
    internal static void EnsureRun()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, run)) return;
        run = loop;
        Clear();
        Cursor.Reset();
        loop?.AddSystem(FrameStage.FrameStart, beginFrame);
    }

    static void Clear()
    {
        Array.Clear(held);
        Array.Fill(pressedAt, Never); Array.Fill(releasedAt, Never); Array.Fill(repeatedAt, Never);
        Array.Clear(heldTime);
        heldCount = 0;
        anyPressedAt = Never;
        mousePos = mouseMove = scroll = Vector2.Zero;
        moveAt = scrollAt = Never;
        mouseSeen = false;
        padConnected = false;
        Array.Clear(padAxes); Array.Clear(padHeld);
        Array.Fill(padPressedAt, Never); Array.Fill(padReleasedAt, Never);
        typedCount = 0;
        typedAt = Never;
        typedString = null;
        touchCount = 0;
        touchesAt = Never;
        smoothHorizontal = smoothVertical = 0f;
    }

    // ---- keys and mouse buttons -------------------------------------------------------------------

    public static void SetKey(KeyCode key, bool down)
    {
        EnsureRun();
        int k = (int)key;
        if ((uint)k >= KeySlots || key == KeyCode.None || held[k] == down) return;
        held[k] = down;
        if (down)
        {
            pressedAt[k] = anyPressedAt = Target;
            heldTime[k] = 0f;
            heldCount++;
        }
        else
        {
            releasedAt[k] = Target;
            heldCount--;
        }
    }

    /// <summary>Mouse button 0 left, 1 right, 2 middle, 3–4 side buttons.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons) return;
        SetKey(KeyCode.Mouse0 + button, down);
        mouseSeen = true;
    }

    /// <summary>Lets go of every key, button and finger (the window lost focus): each shows its release edge.</summary>
    public static void ReleaseAll()
    {
        EnsureRun();
        for (int k = 0; k < KeySlots; k++)
            if (held[k]) SetKey((KeyCode)k, false);
        for (int b = 0; b < padButtonCount; b++)
            if (padHeld[b]) SetGamepadButton((GamepadButton)b, false);
        SyncTouches(Target);
        for (int i = 0; i < touchCount; i++)
            if (touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) touches[i].phase = TouchPhase.Canceled;
    }

    // ---- mouse ------------------------------------------------------------------------------------

    /// <summary>Moves the pointer; the movement adds to the frame's <see cref="Input.mouseDelta"/>.</summary>
    public static void SetMousePosition(Vector2 position)
    {
        EnsureRun();
        if (mouseSeen) AddMove(position - mousePos);
        mousePos = position;
        mouseSeen = true;
    }

    /// <summary>Sets the pointer and the frame's movement separately, as a captured cursor reports them.</summary>
    public static void SetMouse(Vector2 position, Vector2 delta)
    {
        EnsureRun();
        mousePos = position;
        moveAt = Target;
        mouseMove = delta;
        mouseSeen = true;
    }

    static void AddMove(Vector2 d)
    {
        int t = Target;
        if (moveAt != t)
        {
            moveAt = t;
            mouseMove = Vector2.Zero;
        }
        mouseMove += d;
    }

    /// <summary>Wheel movement; +Y is the wheel turned away from the player.</summary>
    public static void AddScroll(Vector2 delta)
    {
        EnsureRun();
        int t = Target;
        if (scrollAt != t)
        {
            scrollAt = t;
            scroll = Vector2.Zero;
        }
        scroll += delta;
    }

    // ---- typed text -------------------------------------------------------------------------------

    /// <summary>Adds one typed Unicode character (any plane); control characters are ignored.</summary>
    public static void AddCharacter(int codePoint)
    {
        EnsureRun();
        if (codePoint < 0x20 || codePoint == 0x7F || (codePoint >= 0x80 && codePoint < 0xA0) || codePoint > 0x10FFFF) return;
        if (codePoint >= 0xD800 && codePoint <= 0xDFFF) return;
        int t = Target;
        if (typedAt != t)
        {
            typedAt = t;
            typedCount = 0;
        }
        if (codePoint >= 0x10000)
        {
            int v = codePoint - 0x10000;
            Append((char)(0xD800 + (v >> 10)));
            Append((char)(0xDC00 + (v & 0x3FF)));
        }
        else Append((char)codePoint);
        typedString = null;
    }

    /// <summary>Types a whole string, as if each character arrived in the same frame.</summary>
    public static void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                AddCharacter(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else AddCharacter(text[i]);
        }
    }

    static void Append(char c)
    {
        if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typed[typedCount++] = c;
    }

    // ---- touches ----------------------------------------------------------------------------------

    /// <summary>A finger touches down (phase Began).</summary>
    public static void AddTouch(int fingerId, Vector2 position)
    {
        EnsureRun();
        SyncTouches(Target);
        int i = FindTouch(fingerId);
        if (i >= 0 && touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            MoveTouch(fingerId, position);
            return;
        }
        if (i < 0)
        {
            if (touchCount == MaxTouches)
            {
                Log.Warning($"More than {MaxTouches} touches at once; finger {fingerId} is ignored");
                return;
            }
            i = touchCount++;
        }
        touches[i] = new TouchRecord { fingerId = fingerId, position = position, phase = TouchPhase.Began, began = true };
    }

    public static void MoveTouch(int fingerId, Vector2 position)
    {
        EnsureRun();
        SyncTouches(Target);
        int i = FindTouch(fingerId);
        if (i < 0 || touches[i].phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        ref var t = ref touches[i];
        t.delta += position - t.position;
        t.position = position;
        if (!t.began) t.phase = TouchPhase.Moved;
    }

    /// <summary>The finger lifts (phase Ended in its frame; gone the frame after).</summary>
    public static void EndTouch(int fingerId) => FinishTouch(fingerId, TouchPhase.Ended);

    public static void CancelTouch(int fingerId) => FinishTouch(fingerId, TouchPhase.Canceled);

    static void FinishTouch(int fingerId, TouchPhase phase)
    {
        EnsureRun();
        SyncTouches(Target);
        int i = FindTouch(fingerId);
        if (i < 0 || touches[i].phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        touches[i].phase = phase;
    }

    static int FindTouch(int fingerId)
    {
        for (int i = 0; i < touchCount; i++)
            if (touches[i].fingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Brings the touches to <paramref name="frame"/>: lifted fingers leave, the others stand still until moved.</summary>
    static void SyncTouches(int frame)
    {
        if (frame <= touchesAt) return;
        touchesAt = frame;
        int w = 0;
        for (int r = 0; r < touchCount; r++)
        {
            var t = touches[r];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            t.delta = Vector2.Zero;
            t.began = false;
            touches[w++] = t;
        }
        touchCount = w;
    }

    // ---- gamepad ----------------------------------------------------------------------------------

    public static void SetGamepadConnected(bool connected)
    {
        EnsureRun();
        if (padConnected == connected) return;
        if (!connected)
        {
            for (int b = 0; b < padButtonCount; b++)
                if (padHeld[b]) SetGamepadButton((GamepadButton)b, false);
            Array.Clear(padAxes);
        }
        padConnected = connected;
    }

    /// <summary>Raw axis value: sticks −1…1 with +Y forward, triggers 0…1. The dead zone is applied when read.</summary>
    public static void SetGamepadAxis(GamepadAxis axis, float value)
    {
        EnsureRun();
        int a = (int)axis;
        if ((uint)a >= padAxes.Length || float.IsNaN(value)) return;
        padAxes[a] = axis is GamepadAxis.TriggerL or GamepadAxis.TriggerR ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);
    }

    public static void SetGamepadButton(GamepadButton button, bool down)
    {
        EnsureRun();
        int b = (int)button;
        if ((uint)b >= padButtonCount || padHeld[b] == down) return;
        padHeld[b] = down;
        if (down) padPressedAt[b] = Target;
        else padReleasedAt[b] = Target;
    }

    // ---- per-frame advance ------------------------------------------------------------------------

    static void BeginFrame()
    {
        float dt = Timing.Time.unscaledDeltaTime;
        int now = Now;
        if (heldCount > 0)
            for (int k = 0; k < KeySlots; k++)
            {
                if (!held[k] || pressedAt[k] == now) continue;
                float before = heldTime[k], after = before + dt;
                heldTime[k] = after;
                if (after < RepeatDelay) continue;
                if (before < RepeatDelay || MathF.Floor((after - RepeatDelay) / RepeatInterval) > MathF.Floor((before - RepeatDelay) / RepeatInterval))
                    repeatedAt[k] = now;
            }
        smoothHorizontal = Smooth(smoothHorizontal, KeyAxis(KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow), dt);
        smoothVertical = Smooth(smoothVertical, KeyAxis(KeyCode.S, KeyCode.DownArrow, KeyCode.W, KeyCode.UpArrow), dt);
    }

    /// <summary>Moves towards the target at a fixed speed, snapping through zero when the direction reverses.</summary>
    static float Smooth(float current, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        return MathEx.MoveTowards(current, target, AxisSpeed * dt);
    }

    // ---- reads for Input and the UI ---------------------------------------------------------------

    static bool Valid(KeyCode key) => (uint)(int)key < KeySlots;

    internal static bool Held(KeyCode key) => Valid(key) && held[(int)key];
    internal static bool Pressed(KeyCode key) => Valid(key) && pressedAt[(int)key] == Now;
    internal static bool Released(KeyCode key) => Valid(key) && releasedAt[(int)key] == Now;
    internal static bool Repeated(KeyCode key) => Valid(key) && (repeatedAt[(int)key] == Now || pressedAt[(int)key] == Now);
    internal static bool AnyHeld => heldCount > 0;
    internal static bool AnyPressed => anyPressedAt == Now;

    internal static float KeyAxis(KeyCode negA, KeyCode negB, KeyCode posA, KeyCode posB) =>
        (held[(int)posA] || held[(int)posB] ? 1f : 0f) - (held[(int)negA] || held[(int)negB] ? 1f : 0f);

    internal static float SmoothHorizontal => smoothHorizontal;
    internal static float SmoothVertical => smoothVertical;

    internal static Vector2 MousePosition => mousePos;
    internal static Vector2 MouseDelta => moveAt == Now ? mouseMove : Vector2.Zero;
    internal static Vector2 Scroll => scrollAt == Now ? scroll : Vector2.Zero;
    internal static bool MouseSeen => mouseSeen;

    internal static bool PadConnected => padConnected;
    internal static float PadAxis(GamepadAxis a) => padAxes[(int)a];
    internal static bool PadHeld(GamepadButton b) => (uint)(int)b < padButtonCount && padHeld[(int)b];
    internal static bool PadPressed(GamepadButton b) => (uint)(int)b < padButtonCount && padPressedAt[(int)b] == Now;
    internal static bool PadReleased(GamepadButton b) => (uint)(int)b < padButtonCount && padReleasedAt[(int)b] == Now;

    internal static string Typed => typedAt != Now || typedCount == 0 ? "" : typedString ??= new string(typed, 0, typedCount);

    internal static int TouchCount
    {
        get
        {
            SyncTouches(Now);
            return touchCount;
        }
    }

    internal static Touch GetTouch(int index)
    {
        SyncTouches(Now);
        if ((uint)index >= touchCount) return default;
        ref var t = ref touches[index];
        return new Touch(t.fingerId, t.position, t.delta, t.phase);
    }

    /// <summary>True when the finger at that index touched down this frame (even if it has already lifted again).</summary>
    internal static bool TouchBegan(int index) => (uint)index < touchCount && touches[index].began;
}
