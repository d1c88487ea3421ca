using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbline.Engine;

/// <summary>
/// The library's dynamic-tree broad phase with a pair list that never allocates once grown. The library's own
/// sorts its pairs with <c>Array.Sort</c>, which in a Native AOT build wraps the default comparer in a new
/// delegate on every step that finds two pairs or more; here pairs are packed into one number each and sorted in
/// place. The pairs reach the contact manager in the same order as the library's (by second proxy, then first,
/// duplicates dropped), so the simulation is the same step for step.
/// </summary>
internal sealed class PairBroadPhase : IBroadPhase
{
    private const int nullProxy = -1;
    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moves = new int[256];
    private int _moveCount;
    // Each pair as (larger proxy id << 32) | smaller proxy id: sorting the numbers sorts the pairs.
    private long[] _pairs = new long[1024];
    private int _pairCount;
    private int _queryProxy;

    public PairBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = nullProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = proxyId;
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxy) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        var lo = Math.Min(proxyId, _queryProxy);
        var hi = Math.Max(proxyId, _queryProxy);
        _pairs[_pairCount++] = ((long)hi << 32) | (uint)lo;
        return true;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (var j = 0; j < _moveCount; j++)
        {
            _queryProxy = _moves[j];
            if (_queryProxy == nullProxy) continue;
            // The fat box, so that a pair that may touch soon is found now.
            var fat = _tree.GetFatAABB(_queryProxy);
            _tree.Query(_queryCallback, ref fat);
        }
        _moveCount = 0;
        Sort(_pairs, 0, _pairCount - 1);
        var i = 0;
        while (i < _pairCount)
        {
            var pair = _pairs[i];
            callback((int)(uint)pair, (int)(pair >> 32));
            i++;
            while (i < _pairCount && _pairs[i] == pair) i++;
        }
    }

    // Quicksort on the middle element, insertion sort for short runs; recursion only into the smaller half.
    private static void Sort(long[] a, int lo, int hi)
    {
        while (hi - lo > 16)
        {
            var pivot = a[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < pivot) i++;
                while (a[j] > pivot) j--;
                if (i > j) break;
                (a[i], a[j]) = (a[j], a[i]);
                i++;
                j--;
            }
            if (j - lo < hi - i)
            {
                Sort(a, lo, j);
                lo = i;
            }
            else
            {
                Sort(a, i, hi);
                hi = j;
            }
        }
        for (var k = lo + 1; k <= hi; k++)
        {
            var v = a[k];
            var m = k - 1;
            while (m >= lo && a[m] > v)
            {
                a[m + 1] = a[m];
                m--;
            }
            a[m + 1] = v;
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);
    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
