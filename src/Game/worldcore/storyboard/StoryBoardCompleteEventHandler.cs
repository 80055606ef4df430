namespace BrelGameEngine.GameEngine.Logic;

/// <summary>Called once when a storyboard's move ends: 1 arrived (or stopped), 2 lifetime exceeded.</summary>
public delegate void StoryBoardCompleteEventHandler(StoryBoard sender, int result);
