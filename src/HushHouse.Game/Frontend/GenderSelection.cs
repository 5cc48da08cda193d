/*
 * Keeps the stored gender and the enlarged button in step: both buttons and the start of the
 * screen go through one selection method, which writes the preference, flushes it and animates the
 * pair.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

/// <summary>The gender screen: male or female (male until the player chooses), stored at once.</summary>
public sealed class GenderSelection : Component
{
    public Transform? maleButton;
    public Transform? femaleButton;
    public Button? nextButton;
    public float selectedScale = ChoiceHighlight.DefaultScale;
    public float tweenDuration = ChoiceHighlight.DefaultSeconds;
    public Vector3 normalScale = Vector3.One;

    /// <summary>
    /// Kept between selections so that a choice allocates no new list; a button's slot equals the
    /// number stored for it.
    /// </summary>
    private readonly Transform?[] _buttons = new Transform?[2];

    /// <summary>0 male, 1 female (for the console).</summary>
    public int selected { get; private set; }

    protected override void Start()
    {
        // This also writes 0 to the preference, whatever was stored before.
        SelectMale();
        maleButton?.GameObject.GetComponent<Button>()?.OnClick.AddListener(SelectMale);
        femaleButton?.GameObject.GetComponent<Button>()?.OnClick.AddListener(SelectFemale);
        nextButton?.OnClick.AddListener(OnClickNext);
    }

    public void SelectMale() => Select(0);
    public void SelectFemale() => Select(1);

    public void OnClickNext() => MainMenu.Of(this)?.ShowNext(GameObject);

    private void Select(int index)
    {
        selected = index;
        PrefKeys.SelectedGender.Write(Engine.Prefs, index);
        Engine.Prefs.Flush();
        // Refilled on each selection, so a button assigned later is picked up; a null slot is
        // skipped by the highlight.
        _buttons[0] = maleButton;
        _buttons[1] = femaleButton;
        ChoiceHighlight.Apply(Engine, _buttons, index, selectedScale, tweenDuration, normalScale);
    }
}
