using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Chase;

/// <summary>On a course's holder: a start-screen label (the course's name, its keys) takes this course's text when the course is switched on.</summary>
public sealed class CourseTitle : Component
{
    public Label? label;
    public string title = "";

    protected override void OnEnable()
    {
        if (label is not null) label.Text = title;
    }
}
