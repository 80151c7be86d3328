/*
 * Static shorthand for polling keys, mouse buttons, named buttons and axes: it keeps no state and
 * passes each query, arguments unchanged, to the current world's input state.
 */
namespace Lectern.Runtime;

/// <summary>The input state of the current runtime.</summary>
public static class Input
{
    /// <summary>
    /// Evaluated on each access, so a query made after World.Current changes reads the new world's
    /// input; a stored reference would go on answering from the old one.
    /// </summary>
    static InputState S => World.Current.Input;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool AnyKey => S.AnyKey;
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
}
