using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>One kind served by the typed pool: a template, how many to make at a time, and the copies.</summary>
public sealed class PoolInput
{
    public TypeObject type;
    public GameObject? predab;
    public int quantity;
    public List<GameObject> lst = new();
}
