using System.Runtime.InteropServices;
using Ostravel.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Every key press, key repeat and character the window library reports, in its order, for as long as it
/// takes to read them: raylib keeps at most sixteen presses and characters a frame, no repeats, and each
/// kind apart from the other. The window library's keyboard callbacks are taken over and handed on to
/// raylib's, so raylib's own keyboard state is unchanged. Null where that library's functions cannot be
/// reached; the window then reads raylib's queues.
/// </summary>
internal sealed unsafe class KeyboardQueue
{
    // Far more than any typist between two frames; a window left unread does not grow without end.
    public const int MaxEvents = 4096;

    private const int Press = 1;
    private const int Repeat = 2;

    private static KeyboardQueue? Active;
    private static delegate* unmanaged<nint, int, int, int, int, void> RaylibKey;
    private static delegate* unmanaged<nint, uint, void> RaylibChar;

    private readonly Queue<(bool IsCharacter, int Key, uint Character, bool Repeat)> _events = new();

    private KeyboardQueue()
    {
    }

    /// <summary>Call with the window open.</summary>
    public static KeyboardQueue? TryStart(out string reason)
    {
        var functions = NativeSymbols.FindInWindowLibrary(["glfwSetKeyCallback", "glfwSetCharCallback"], out var window, out reason);
        if (functions is null)
            return null;
        var queue = new KeyboardQueue();
        Active = queue;
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)functions["glfwSetKeyCallback"];
        var setChar = (delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)functions["glfwSetCharCallback"];
        var key = setKey(window, &OnKey);
        var character = setChar(window, &OnChar);
        // A second window's start finds this queue's own callbacks in place of raylib's.
        if ((nint)key != (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey)
            RaylibKey = key;
        if ((nint)character != (nint)(delegate* unmanaged<nint, uint, void>)&OnChar)
            RaylibChar = character;
        return queue;
    }

    public void Stop()
    {
        if (Active == this)
            Active = null;
        _events.Clear();
    }

    /// <summary>Moves what arrived since the last call into <paramref name="raw"/>: presses, characters and the ordered stream of both.</summary>
    public void Drain(RawInput raw, IReadOnlyDictionary<KeyboardKey, Key> keys)
    {
        raw.ReportsTyping = true;
        Span<char> buffer = stackalloc char[2];
        while (_events.TryDequeue(out var e))
        {
            if (!e.IsCharacter)
            {
                if (!keys.TryGetValue((KeyboardKey)e.Key, out var key))
                    continue;
                if (!e.Repeat)
                    raw.Pressed.Add(key);
                raw.Typing.Add(TypingEvent.Pressed(key, e.Repeat));
                continue;
            }
            if (e.Character > 0x10FFFF || !System.Text.Rune.IsValid((int)e.Character))
                continue;
            int n = new System.Text.Rune((int)e.Character).EncodeToUtf16(buffer);
            for (int i = 0; i < n; i++)
            {
                raw.Typed.Add(buffer[i]);
                raw.Typing.Add(TypingEvent.Typed(buffer[i]));
            }
        }
    }

    private void Add(bool isCharacter, int key, uint character, bool repeat)
    {
        if (_events.Count < MaxEvents)
            _events.Enqueue((isCharacter, key, character, repeat));
    }

    // Called by the window library while raylib polls its events, on the window's thread.
    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Repeat)
            Active?.Add(false, key, 0, action == Repeat);
        if (RaylibKey != null)
            RaylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        Active?.Add(true, 0, codepoint, false);
        if (RaylibChar != null)
            RaylibChar(window, codepoint);
    }
}
