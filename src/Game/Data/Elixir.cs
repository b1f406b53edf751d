namespace Vantorra.Data;

/// <summary>An amount of one meta currency.</summary>
public sealed class Elixir
{
    public const int BLUE = 0;
    public const int RED = 1;
    public const int GOLDEN = 2;

    /// <summary>0 blue, 1 red, any other value golden.</summary>
    public int type;

    public int amount;

    public Elixir()
    {
    }

    public Elixir(int type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}
