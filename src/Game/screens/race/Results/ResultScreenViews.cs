using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The endless result screen, carried by "CanvasEndlessGameOver".</summary>
public class GameOverScreenView : DialogScreenView
{
}

/// <summary>The challenge-mission result screen, carried by "CanvasMissionGameOver".</summary>
public class MissionGameOverScreenView : DialogScreenView
{
}

/// <summary>The career result screen, carried by "CanvasCareerGameOver".</summary>
public class CareerGameOverScreenView : DialogScreenView
{
}
