namespace Bowline.Game.Combat;

/// <summary>Which of a bow's stats something (a math gate's type) works on.</summary>
public enum ProjectileThrowerStatType
{
    None = 0,
    Power = 1,
    Rate = 2,
    Range = 3,
}
