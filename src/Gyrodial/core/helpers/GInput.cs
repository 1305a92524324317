namespace GyrodialApp;

/// <summary>Key queries of the current frame.</summary>
public static class GInput
{
    public static bool isOld;

    public static bool GetKeyDown(Key key) => Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Input.GetKeyUp(key);
}
