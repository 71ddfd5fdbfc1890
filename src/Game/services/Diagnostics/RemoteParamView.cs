/*
 * A row is filled through the SetParam overload for its value type, which records the name and
 * sets the editor without reporting a change. While the row is enabled, user edits reach the
 * subclass's handler, which passes the new value to RaiseChanged, and that raises the event under
 * the recorded name.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Services;

/// <summary>One row of the remote-configuration debug panel: a name label and an editor of one value type.</summary>
public class RemoteParamView : Component
{
    public Text? paramName;
    protected string _paramName = "";

    /// <summary>Raised with the row's name and the edited value (boxed).</summary>
    public event Action<string, object?>? OnParamValueChanged;

    public string ParamName => _paramName;

    /// <summary>
    /// The base overloads do nothing and each subclass overrides the one for its type, so a call
    /// with another type leaves the row unnamed and unfilled.
    /// </summary>
    public virtual void SetParam(string name, bool value)
    {
    }

    public virtual void SetParam(string name, string value)
    {
    }

    public virtual void SetParam(string name, int value)
    {
    }

    /// <summary>
    /// The name is kept even without a label, because RaiseChanged sends it as the key of the edit.
    /// </summary>
    protected void ShowName(string name)
    {
        _paramName = name;
        if (paramName.IsAlive()) paramName.Value = name;
    }

    protected void RaiseChanged(object? value) => OnParamValueChanged?.Invoke(_paramName, value);
}

public class BoolRemoteParam : RemoteParamView
{
    public Toggle? paramValue;

    public override void SetParam(string name, bool value)
    {
        ShowName(name);
        paramValue?.SetIsOnWithoutNotify(value);
    }

    protected override void OnEnable() => paramValue?.OnValueChanged.AddListener(OnToggle);

    protected override void OnDisable() => paramValue?.OnValueChanged.RemoveListener(OnToggle);

    private void OnToggle(bool value) => RaiseChanged(value);
}

public class IntRemoteParam : RemoteParamView
{
    public InputField? paramValue;

    public override void SetParam(string name, int value)
    {
        ShowName(name);
        paramValue?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnEnable() => paramValue?.OnValueChanged.AddListener(OnText);

    protected override void OnDisable() => paramValue?.OnValueChanged.RemoveListener(OnText);

    /// <summary>
    /// Text that is not a whole number in int range is reported as 0: "", "12a" and "3000000000"
    /// give 0, while "-7" gives -7.
    /// </summary>
    private void OnText(string text) =>
        RaiseChanged(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0);
}

public class StringRemoteParam : RemoteParamView
{
    public InputField? paramValue;

    public override void SetParam(string name, string value)
    {
        ShowName(name);
        paramValue?.SetTextWithoutNotify(value);
    }

    protected override void OnEnable() => paramValue?.OnValueChanged.AddListener(OnText);

    protected override void OnDisable() => paramValue?.OnValueChanged.RemoveListener(OnText);

    private void OnText(string text) => RaiseChanged(text);
}
