using Korvath.Engine.Core;

namespace Korvath.Engine.UI;

/// <summary>
/// An on/off switch built on the <see cref="UIButton"/> of its object (added when missing): a click
/// flips it and <see cref="Checkmark"/> is shown while it is on. Toggles with the same non-zero
/// <see cref="Group"/> under the same parent act as radio buttons: turning one on turns the others
/// off, and clicking the one that is on leaves it on.
/// </summary>
public class UIToggle : Component
{
    private bool isOn;
    private UIButton? button;
    private Action? onClick;

    /// <summary>Shown while on; may be null.</summary>
    public GameObject? Checkmark;

    public int Group;

    /// <summary>Raised with the new state when it changes.</summary>
    public event Action<bool>? Changed;

    public UIButton Button => button ??= GetComponent<UIButton>() ?? GameObject.AddComponent<UIButton>();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    protected internal override void Awake()
    {
        onClick ??= OnClicked;
        Button.Clicked += onClick;
        Checkmark?.SetActive(isOn);
    }

    protected internal override void OnDestroy()
    {
        if (button != null && onClick != null) button.Clicked -= onClick;
    }

    private void OnClicked()
    {
        if (Group != 0 && isOn) return;
        Set(!isOn, true);
    }

    /// <summary>Sets the state; <paramref name="notify"/> false changes it quietly (when a screen loads saved settings).</summary>
    public void Set(bool on, bool notify)
    {
        if (on == isOn) { Checkmark?.SetActive(on); return; }
        isOn = on;
        Checkmark?.SetActive(on);
        if (on && Group != 0 && Transform.Parent != null)
        {
            var parent = Transform.Parent;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var other = parent.GetChild(i).GameObject.GetComponent<UIToggle>();
                if (other != null && other != this && other.Group == Group && other.isOn) other.Set(false, notify);
            }
        }
        if (notify) Changed?.Invoke(on);
    }
}
