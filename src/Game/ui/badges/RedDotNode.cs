using System.Text.Json.Nodes;
using Platform;

namespace Tavik.Notification;

/// <summary>One node of the badge tree: a leaf's own count, or the sum of an inner node's children.</summary>
public class RedDotNode
{
    public string rdName = "";
    public int rdCount;
    public RedDotNode? parent;
    public RedDotSystem.OnRdCountChange? countChangeFunc;

    /// <summary>The children in insertion order, which is their order in the saved form.</summary>
    public readonly OrderedDictionary<string, RedDotNode> rdChildrenDic = new(StringComparer.Ordinal);

    public bool IsLeaf => rdChildrenDic.Count == 0;

    /// <summary>The node's full path from the root, segments joined by '/'.</summary>
    public string Path => parent == null ? rdName : parent.Path + "/" + rdName;

    /// <summary>Sums the children; a changed sum is stored and announced. The walk always goes on to the root.</summary>
    public void CheckRedDotCount()
    {
        int sum = 0;
        foreach (KeyValuePair<string, RedDotNode> child in rdChildrenDic)
        {
            sum += child.Value.rdCount;
        }

        if (sum != rdCount)
        {
            rdCount = sum;
            NotifyRedDotCountChange();
        }

        parent?.CheckRedDotCount();
    }

    /// <summary>A leaf's count, announced even when unchanged, then the ancestors recounted.</summary>
    public void SetRedDotCount(int count)
    {
        rdCount = count;
        NotifyRedDotCountChange();
        parent?.CheckRedDotCount();
    }

    public void NotifyRedDotCountChange()
    {
        RedDotSystem.OnRdCountChange? callbacks = countChangeFunc;
        if (callbacks == null)
        {
            return;
        }

        try
        {
            callbacks(this);
        }
        catch (Exception e)
        {
            // A broken badge view must not stop the recount or the save.
            Log.Exception(e);
        }
    }

    /// <summary>The node as saved: "value" first, then each child by name.</summary>
    public JsonObject GetData()
    {
        var data = new JsonObject { ["value"] = rdCount };
        foreach (KeyValuePair<string, RedDotNode> child in rdChildrenDic)
        {
            data[child.Key] = child.Value.GetData();
        }

        return data;
    }

    public RedDotNode? FindChild(string name) => rdChildrenDic.TryGetValue(name, out RedDotNode? child) ? child : null;
}
