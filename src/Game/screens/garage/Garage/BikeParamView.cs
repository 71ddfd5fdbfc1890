using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A bike parameter row: its label and a text entry for its value. Nothing in the game reads or creates one.</summary>
public sealed class BikeParamView : Component
{
    public Text? paramName;
    public InputField? inputParam;
}
