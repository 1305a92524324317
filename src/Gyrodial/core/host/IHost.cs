namespace GyrodialApp;

/// <summary>
/// The host activity's side of the bridge: answers commands synchronously. The desktop
/// executable implements it; tests replace it with a scripted host.
/// </summary>
public interface IHost
{
    int CommC2PInt(string cmd, int def, string json);

    string CommC2PStr(string cmd, string def, string json);
}
