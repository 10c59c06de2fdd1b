namespace Trevallo.Engagement;

/// <summary>The table's game speed as the options step it: a number from 0 to <see cref="Count"/> − 1.</summary>
public interface IGameSpeedChoice
{
    int Speed { get; set; }

    int Count { get; }
}
