namespace GyrodialApp;

/// <summary>The compass screen of the flat scene; over a floor plan the shot saves the plan itself.</summary>
public class Player2DScreen : PlayerScreen
{
    public override void OnButtonShot()
    {
        var bench = webCam?.GetComponent<PlanWorkbench>();
        if (bench is { Active: true }) bench.Save();
        else base.OnButtonShot();
    }
}
