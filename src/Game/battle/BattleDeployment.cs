/// <summary>One card played from a hand: the side, when, the unit type, where on the lane, its energy cost and the units it sent.</summary>
public sealed record BattleDeployment(string Side, double Time, string Type, double X, double Z, int Cost, int Units);
