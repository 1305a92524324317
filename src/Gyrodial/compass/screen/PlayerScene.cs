namespace GyrodialApp;

/// <summary>The scene root of both compass scenes; sensor reports go to its compass screen.</summary>
public class PlayerScene : BaseScene
{
    protected override void Start()
    {
        base.Start();
        var compass = Global.GetMember<Compass>();
        if (compass != null && compass.OptMethod.Get() != MagicMethod.Undefined)
            PlatformUtils.CommC2PInt("set_magnetic", 0, ((int)compass.OptMethod.Get()).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void update_sensor(string json)
    {
        if (GetScreen() is PlayerScreen screen) screen.UpdateSensor(json);
    }
}
