namespace Tumble;

/// <summary>The first state: shows the title and moves on to the menus.</summary>
public partial class StartState : GameState<StartState>
{
}
