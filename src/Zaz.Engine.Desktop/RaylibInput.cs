using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>Copies the window's keyboard, mouse and typed characters into the engine's input for one frame.</summary>
internal static class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Return), (KeyboardKey.KpEnter, Key.Return),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (int i = 0; i <= 9; i++) keys.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return keys.ToArray();
    }

    private static Key Map(KeyboardKey key)
    {
        foreach (var (raylib, engine) in Keys)
            if (raylib == key) return engine;
        return Key.None;
    }

    private static readonly bool[] Down = new bool[(int)Key.F12 + 1];

    private static readonly X11ButtonTaps? Taps = X11ButtonTaps.Open();

    /// <summary>Right after the window's poll: takes the raw button events that poll saw, so each frame reads the same span.</summary>
    public static void AfterPoll() => Taps?.Read();

    private static void Button(Input input, int index, MouseButton button)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        // The window keeps only the latest state: a press and release within one poll shows only in the raw counts.
        bool tapped = Taps?.TakeTap(index) == true && !down && !Raylib.IsMouseButtonReleased(button)
            && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        input.SetMouseButton(index, down);
        if (!tapped) return;
        input.SetMouseButton(index, true);
        input.SetMouseButton(index, false);
    }

    /// <summary>Feeds the frame's input; true when F11 or Alt+Enter asked for the window to switch full screen.</summary>
    public static bool Feed(Input input, Func<Vector2, Vector2> toCanvas)
    {
        // Presses come from the window's queue, so a tap shorter than a frame still counts once. Alt+Enter is
        // the window's (full screen), not the game's Return.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var fullScreen = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key == Key.F11 || (alt && key == Key.Return)) fullScreen = true;
            else if (key != Key.None) input.SetKey(key, true);
        }
        // Keypad Enter and Enter share one engine key: it is up only when both are.
        Array.Clear(Down);
        foreach (var (raylib, engine) in Keys)
            if (Raylib.IsKeyDown(raylib)) Down[(int)engine] = true;
        foreach (var (_, engine) in Keys)
            if (!Down[(int)engine]) input.SetKey(engine, false);

        input.SetMousePosition(toCanvas(Raylib.GetMousePosition()));
        Button(input, 0, MouseButton.Left);
        Button(input, 1, MouseButton.Right);
        Button(input, 2, MouseButton.Middle);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.AddText(char.ConvertFromUtf32(c));
        return fullScreen;
    }
}
