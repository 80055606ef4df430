namespace Tools.AStar;

/// <summary>A line function: one coordinate of a straight line as a function of the other.</summary>
public delegate float CalcLineHandler(float value);
