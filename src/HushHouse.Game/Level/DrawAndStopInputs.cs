using HushHouse.Engine.Objects;

namespace HushHouse.Game.Level;

/// <summary>
/// A keyboard aid for trying the hint path out: one button clears the line, the other draws it again,
/// each on the frame it goes down. On the desktop the S and A keys walk, so the aid listens to two virtual
/// buttons of its own instead ("press PathStop", "press PathDraw" in the console).
/// </summary>
public sealed class DrawAndStopInputs : Component
{
    public const string StopButton = "PathStop";
    public const string DrawButton = "PathDraw";

    public NavmeshPathDraw? navmeshDraw;
    public string stopButton = StopButton;
    public string drawButton = DrawButton;

    protected override void Awake()
    {
        Engine.Input.RegisterButton(stopButton);
        Engine.Input.RegisterButton(drawButton);
    }

    protected override void Update()
    {
        if (navmeshDraw is null) return;
        if (Engine.Input.GetButtonDown(stopButton)) navmeshDraw.Stop();
        if (Engine.Input.GetButtonDown(drawButton)) navmeshDraw.Draw();
    }
}
