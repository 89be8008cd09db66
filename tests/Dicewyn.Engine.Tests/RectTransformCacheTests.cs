/*
 * Tests the positions that transforms keep against ones worked out from nothing. A seeded random
 * run builds a forest of 12 objects and then makes 400 changes: new parents, display sizes,
 * positions and layout values. After each change one object is asked for its position, which
 * leaves a mix of kept and stale values. Every twentieth step AssertSameAsFresh copies each
 * object's whole tree and compares the two. The same seed repeats the same run, so a failure can
 * be reproduced.
 */
using System.Numerics;
using Dicewyn.Engine.Hosting;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class RectTransformCacheTests
{
    // Positions are kept between asks; after every kind of change each object must give the very
    // numbers that a hierarchy built afresh, with nothing kept, gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void KeptPositionsAreExactlyThoseWorkedOutAfreshAfterAnyChange(int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            // The first object is a root because the list is still empty, and about a quarter of
            // the others are too. The rest hang below an earlier object, so no loop can arise.
            var parent = i == 0 || random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
            var made = parent is null ? new GameObject("O" + i) : parent.AddChild("O" + i);
            Shuffle(made.transform, random);
            objects.Add(made);
        }
        for (var step = 0; step < 400; step++)
        {
            var target = objects[random.Next(objects.Count)];
            switch (random.Next(10))
            {
                case 0:
                    var parent = objects[random.Next(objects.Count)];
                    // A target moved below itself or its own descendant would form a loop, so such
                    // a draw changes nothing in this step.
                    if (!IsWithin(parent, target))
                    {
                        target.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    }
                    break;
                case 1:
                    target.SetParent(null);
                    break;
                case 2:
                    // Touches no transform, yet anchored places depend on the display's size, so
                    // values kept for any object may be out of date.
                    host.World.Display.PixelSize = new Vector2(800 + random.Next(1200), 600 + random.Next(600));
                    break;
                case 3:
                    // Setting a canvas position has to be worked back through the parents, so the
                    // setter itself relies on their values being up to date.
                    target.transform.position = new Vector2(random.Next(-200, 1400), random.Next(-200, 900));
                    break;
                default:
                    Shuffle(target.transform, random);
                    break;
            }
            // Ask some, so that some are kept and some left stale until asked.
            var asked = objects[random.Next(objects.Count)];
            _ = asked.transform.position;
            // True at steps 19, 39 and so on up to 399, the last. Comparing asks every object, so
            // doing it at each step would leave hardly anything stale to test.
            if (step % 20 == 19)
            {
                foreach (var o in objects)
                {
                    AssertSameAsFresh(o);
                }
            }
        }
    }

    /// <summary>
    /// Changes one property per call. The two anchors are drawn separately, so the minimum may
    /// exceed the maximum. The scale stays from 0.5 up to 1.5 and is never zero, which would leave
    /// positions that cannot be worked back.
    /// </summary>
    private static void Shuffle(RectTransform t, Random random)
    {
        switch (random.Next(7))
        {
            case 0:
                t.anchorMin = new Vector2(random.NextSingle(), random.NextSingle());
                break;
            case 1:
                t.anchorMax = new Vector2(random.NextSingle(), random.NextSingle());
                break;
            case 2:
                t.pivot = new Vector2(random.NextSingle(), random.NextSingle());
                break;
            case 3:
                t.anchoredPosition = new Vector2(random.Next(-300, 300), random.Next(-300, 300));
                break;
            case 4:
                t.sizeDelta = new Vector2(random.Next(10, 500), random.Next(10, 500));
                break;
            case 5:
                t.localScale = new Vector2(0.5f + random.NextSingle(), 0.5f + random.NextSingle());
                break;
            default:
                t.localRotation = random.Next(3) == 0 ? 0f : random.Next(-180, 180);
                break;
        }
    }

    /// <summary>
    /// Walks up from the candidate and starts with the candidate itself, so an object counts as
    /// within itself.
    /// </summary>
    private static bool IsWithin(GameObject candidate, GameObject ancestor)
    {
        for (var p = candidate; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    // The same tree copied anew (new transforms, nothing kept), the object found in it by its place.
    private static void AssertSameAsFresh(GameObject o)
    {
        var places = new List<int>();
        // Goes upwards but inserts at the front, so the list reads from the root down. For the
        // second child of the root's first child it becomes [1] and then [0, 1]; for a root it
        // stays empty and the copy itself is compared.
        for (var p = o; p.parent is { } up; p = up)
        {
            places.Insert(0, IndexIn(up, p));
        }
        // The whole tree is copied, since an object's place depends on all its ancestors.
        var copy = EngineObject.Instantiate(o.Root);
        var fresh = copy;
        foreach (var place in places)
        {
            fresh = fresh.GetChild(place);
        }
        Assert.Equal(fresh.transform.LocalToCanvas(), o.transform.LocalToCanvas());
        Assert.Equal(fresh.transform.rect, o.transform.rect);
        Assert.Equal(fresh.transform.position, o.transform.position);
        // Without this the copies would pile up as further roots in the world with every
        // comparison.
        EngineObject.Destroy(copy);
    }

    private static int IndexIn(GameObject parent, GameObject child)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            if (ReferenceEquals(parent.GetChild(i), child))
            {
                return i;
            }
        }
        // Reached only if a child names a parent that does not list it.
        throw new InvalidOperationException("not a child");
    }
}
