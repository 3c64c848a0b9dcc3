using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Tavik.Notification;

/// <summary>
/// A tree of badge counts addressed by '/'-separated paths under the root. Counts sit on the leaves, every inner
/// node holds the sum of its children, and the whole tree is saved under "notification" after every change.
/// </summary>
public class RedDotSystem
{
    public const string SaveKey = "notification";

    public delegate void OnRdCountChange(RedDotNode node);

    /// <summary>The path list of the tree; the first element is the root's name.</summary>
    public static List<string> lstRedDotTreeList = new();

    private RedDotNode mRootNode = new();

    // While stored counts are applied, each Set would rewrite the whole save file; one write at the end holds the same.
    private bool applying;
    private bool savePending;

    static RedDotSystem() => Runtime.AfterReset += () => lstRedDotTreeList = new List<string>();

    /// <summary>Builds the tree from <paramref name="keys"/> (full paths, the root's name first) and loads the stored counts.</summary>
    public RedDotSystem(string[] keys)
    {
        lstRedDotTreeList = new List<string>(keys ?? Array.Empty<string>());
        InitRedDotTreeNode();
    }

    /// <summary>Builds the tree from the path list already stored.</summary>
    public RedDotSystem() => InitRedDotTreeNode();

    public string Root => lstRedDotTreeList.Count > 0 ? lstRedDotTreeList[0] : "";

    public RedDotNode RootNode => mRootNode;

    public void Set(string nodePath, int rdCount)
    {
        string[] segments = (nodePath ?? "").Split('/');
        if (segments.Length == 1)
        {
            if (segments[0] != mRootNode.rdName)
            {
                Log.Info("Get Wrong RootNod? current is " + segments[0]);
                return;
            }

            Save();
            return;
        }

        RedDotNode node = mRootNode;
        for (int i = 1; i < segments.Length; i++)
        {
            RedDotNode? child = node.FindChild(segments[i]);
            if (child == null)
            {
                Save();
                return;
            }

            node = child;
        }

        // Inner nodes only ever hold the sum of their children.
        if (node.IsLeaf)
        {
            node.SetRedDotCount(Math.Max(0, rdCount));
        }

        Save();
    }

    public int GetRedDotCount(string nodePath)
    {
        string[] segments = (nodePath ?? "").Split('/');
        if (segments.Length < 2)
        {
            return 0;
        }

        RedDotNode? node = mRootNode;
        for (int i = 1; i < segments.Length && node != null; i++)
        {
            node = node.FindChild(segments[i]);
        }

        return node?.rdCount ?? 0;
    }

    public void AddRedDotCallback(string strNode, OnRdCountChange callBack)
    {
        RedDotNode? node = CallbackTarget(strNode);
        if (node != null)
        {
            node.countChangeFunc += callBack;
        }
    }

    public void RemoveRedDotCallback(string strNode, OnRdCountChange callBack)
    {
        RedDotNode? node = CallbackTarget(strNode);
        if (node != null)
        {
            node.countChangeFunc -= callBack;
        }
    }

    /// <summary>Applies the stored "notification" object, when there is one, as at construction.</summary>
    public void LoadData()
    {
        if (SaveLoadManager.Load(SaveKey) is not JsonObject stored)
        {
            return;
        }

        bool outer = !applying;
        applying = true;
        try
        {
            Apply("", stored);
        }
        finally
        {
            if (outer)
            {
                applying = false;
                if (savePending)
                {
                    savePending = false;
                    Save();
                }
            }
        }
    }

    /// <summary>
    /// After the save store was cleared: fresh nodes from the path list and the cleared store, with the badge views of
    /// the old nodes moved onto the new ones at the same paths and shown the new counts.
    /// </summary>
    public void ClearData()
    {
        RedDotNode old = mRootNode;
        InitRedDotTreeNode();
        var moved = new List<RedDotNode>();
        MoveCallbacks(old, mRootNode, moved);
        foreach (RedDotNode node in moved)
        {
            node.NotifyRedDotCountChange();
        }
    }

    public void Save()
    {
        if (applying)
        {
            savePending = true;
            return;
        }

        var data = new JsonObject { [mRootNode.rdName] = mRootNode.GetData() };
        SaveLoadManager.Save(SaveKey, data);
    }

    private void InitRedDotTreeNode()
    {
        mRootNode = new RedDotNode { rdName = Root };
        foreach (string path in lstRedDotTreeList)
        {
            string[] segments = (path ?? "").Split('/');
            if (segments.Length < 2 || segments[0] != mRootNode.rdName)
            {
                continue;
            }

            RedDotNode node = mRootNode;
            for (int i = 1; i < segments.Length; i++)
            {
                RedDotNode? child = node.FindChild(segments[i]);
                if (child == null)
                {
                    child = new RedDotNode { rdName = segments[i], parent = node };
                    node.rdChildrenDic.Add(segments[i], child);
                }

                node = child;
            }
        }

        LoadData();
    }

    // Stored counts reach their leaves through Set; inner counts are rebuilt by the recount.
    private void Apply(string path, JsonObject data)
    {
        // Set saves, and saving can replace the stored object: walk a copy of the members.
        var members = new List<KeyValuePair<string, JsonNode?>>(data);
        foreach (KeyValuePair<string, JsonNode?> member in members)
        {
            switch (member.Value)
            {
                case JsonObject child:
                    Apply(path.Length == 0 ? member.Key : path + "/" + member.Key, child);
                    break;
                case JsonValue value when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int count):
                    Set(path, count);
                    break;
            }
        }
    }

    private RedDotNode? CallbackTarget(string strNode)
    {
        string[] segments = (strNode ?? "").Split('/');
        if (segments.Length == 1)
        {
            if (segments[0] != mRootNode.rdName)
            {
                Log.Error("Get Wrong Root Node! current is " + segments[0]);
            }

            return null;
        }

        RedDotNode node = mRootNode;
        for (int i = 1; i < segments.Length; i++)
        {
            RedDotNode? child = node.FindChild(segments[i]);
            if (child == null)
            {
                Log.Error("Does Not Contain child Node: " + segments[i]);
                return null;
            }

            node = child;
        }

        return node;
    }

    private static void MoveCallbacks(RedDotNode from, RedDotNode? to, List<RedDotNode> moved)
    {
        if (from.countChangeFunc != null && to != null)
        {
            to.countChangeFunc += from.countChangeFunc;
            moved.Add(to);
        }

        from.countChangeFunc = null;
        foreach (KeyValuePair<string, RedDotNode> child in from.rdChildrenDic)
        {
            MoveCallbacks(child.Value, to?.FindChild(child.Key), moved);
        }
    }
}
