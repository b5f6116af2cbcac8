/*
 * Answers game code's input queries from the current runtime's InputSystem, fetched on each call,
 * whose key states change only in Poll. Cursor keeps its own static values, apart from that
 * system.
 */
namespace Engine;

/// <summary>Input as game code reads it. Pointer positions are pixels from the bottom left, as screen points are.</summary>
public static class Input
{
    static InputSystem S => EngineRuntime.Require().Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>
    /// The button number is an offset from KeyCode.Mouse0, and the sum becomes an array index, so
    /// it must stay within the key range.
    /// </summary>
    public static bool GetMouseButton(int b) => S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => S.GetKeyUp(KeyCode.Mouse0 + b);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    /// <summary>
    /// Either sign counts as held: A alone makes "Horizontal" -1, so this gives true.
    /// </summary>
    public static bool GetButton(string name) => S.GetAxisRaw(name) != 0f;
    /// <summary>
    /// Flips y from top-left pixels: at height 720, a pointer 100 down reads 620.
    /// </summary>
    public static Vector3 mousePosition => new(S.PointerPosition.x, Screen.height - S.PointerPosition.y, 0f);
    public static Vector2 mouseScrollDelta => new(0f, S.Wheel);
    public static int touchCount => S.GetKey(KeyCode.Mouse0) ? 1 : 0;
    public static string inputString => new(S.Typed.ToArray());
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The pointer's visibility and lock, as the menus set them.</summary>
public static class Cursor
{
    public static bool visible { get; set; } = true;
    public static CursorLockMode lockState { get; set; } = CursorLockMode.None;
}
