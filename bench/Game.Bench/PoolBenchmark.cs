using BenchmarkDotNet.Attributes;
using Vantorra.Core.Utility;

namespace Vantorra.Game.Bench;

/// <summary>
/// Time and allocated bytes of the pool's hand-out and return, and of giving back every element at once, for pools of
/// a few and of many elements: a return is constant time and <see cref="Pool{T}.ReturnAll()"/> one pass.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private sealed class Item
    {
    }

    private Pool<Item> pool = null!;

    [Params(16, 4096)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => pool = new Pool<Item>(() => new Item(), Size);

    /// <summary>The element under the most recently returned one, taken and given back.</summary>
    [Benchmark]
    public void GetAndReturn()
    {
        var a = pool.Get();
        var b = pool.Get();
        pool.Return(a);
        pool.Return(b);
    }

    /// <summary>Every element handed out, then all given back at once.</summary>
    [Benchmark]
    public void TakeAllThenReturnAll()
    {
        for (int i = 0; i < Size; i++)
            pool.Get();
        pool.ReturnAll();
    }
}
