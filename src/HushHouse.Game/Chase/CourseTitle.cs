using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Chase;

/// <summary>On a course's holder: the start screen names the course that was switched on.</summary>
public sealed class CourseTitle : Component
{
    public Label? label;
    public string title = "";

    protected override void OnEnable()
    {
        if (label is not null) label.Text = title;
    }
}
