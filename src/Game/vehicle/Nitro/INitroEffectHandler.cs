namespace Throttlevale.Game.Vehicle;

/// <summary>What the nitro calls on each bound effect handler.</summary>
public interface INitroEffectHandler
{
    void Begin();
    void SetPower(float power);
    void SetProgress(float progress);
    void End();
}
