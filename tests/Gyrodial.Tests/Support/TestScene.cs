namespace Gyrodial.Tests.Support;

/// <summary>A scene with optional extra receivers, recording the sensor reports it gets.</summary>
public sealed class TestScene : UIScene
{
    public readonly List<BaseUI> Extras = new();
    public readonly List<string> Sensor = new();

    protected override IEnumerable<BaseUI> GetExtraReceivers() => Extras;

    public override void update_sensor(string json) => Sensor.Add(json);
}
