namespace Throttlevale.Input;

/// <summary>A source of device input, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Writes the current device state into <paramref name="frame"/>, which arrives cleared.</summary>
    void Poll(InputFrame frame);
}
