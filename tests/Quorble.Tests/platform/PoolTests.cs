/*
 * Runs the pool side by side with a linked list that holds the expected contents. A step does the
 * same put or take on both, then compares the item and the count, and from time to time the whole
 * order. The theory covers both taking orders, and the fixed seed makes a failure repeatable.
 */
using Quorble.Platform;

namespace Quorble.Tests.Platform;

/// <summary>The one pool: order kept across its wrap-around and growth, nothing made while something waits.</summary>
public class PoolTests
{
    private sealed class Item(int n)
    {
        public readonly int n = n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HandsBackInItsOrderAndMakesOnlyWhenEmpty(bool newestFirst)
    {
        var pool = new Pool<Item>(newestFirst);
        var model = new LinkedList<int>();
        int made = 0, emptyTakes = 0, next = 0;
        var rng = new Random(3);
        // Runs of mostly puts, then mostly takes: the ring wraps, grows and empties again and again.
        for (int step = 0; step < 4000; step++)
        {
            // The bias flips every 60 steps: steps 0 to 59 put three times out of four, steps 60
            // to 119 only once out of four.
            bool filling = step / 60 % 2 == 0;
            if (filling ? rng.Next(4) > 0 : rng.Next(4) == 0)
            {
                pool.Put(new Item(next));
                model.AddLast(next++);
            }
            else
            {
                // Stored items count up from 0, so -1 can only come from the factory.
                Item got = pool.Take(() => { made++; return new Item(-1); });
                if (model.Count == 0)
                {
                    emptyTakes++;
                    Assert.Equal(-1, got.n);
                    continue;
                }
                int want = newestFirst ? model.Last!.Value : model.First!.Value;
                if (newestFirst) model.RemoveLast(); else model.RemoveFirst();
                Assert.Equal(want, got.n);
            }
            Assert.Equal(model.Count, pool.Count);
            if (step % 97 == 0) Assert.Equal(model, pool.Select(i => i.n)); // oldest first
        }
        Assert.True(emptyTakes > 0);
        Assert.Equal(emptyTakes, made);
        pool.Clear();
        Assert.Empty(pool);
        // The pool was just cleared, so the factory must run, and it receives the 7 as an argument
        // instead of capturing it.
        Assert.Equal(7, pool.Take(7, static n => new Item(n)).n);
    }
}
