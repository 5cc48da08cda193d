using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Chase;

/// <summary>On a course's holder: when the course is switched on, the pursuer takes the course's pace and the rear view its leave.</summary>
public sealed class CoursePace : Component
{
    /// <summary>The pursuer's running speed on this course, metres a second.</summary>
    public float pursuerSpeed = 4.5f;
    public bool rearView = true;
    public NavAgent? pursuer;
    public LookBackSwitch? lookBack;
    /// <summary>The on-screen look-back control, shown only where looking back is allowed.</summary>
    public GameObject? lookBackButton;

    protected override void OnEnable()
    {
        if (pursuer is not null) pursuer.Speed = pursuerSpeed;
        if (lookBack is not null) lookBack.allowed = rearView;
        lookBackButton?.SetActive(rearView);
    }
}
