using System.Globalization;
using System.Reflection;
using System.Text;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Dumps of objects for developers: any object's members as a tree or as indented text, and a
/// scene object's components as JSON. Members are read by reflection, which is what a dump of
/// unknown types needs; nothing in the game's logic calls this.
/// </summary>
public static class DebugUtils
{
    private const string Indent = "   ";
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The root node of the object's member tree: the object, named by its type.</summary>
    public static TreeNode<NodeData> ToTree(object obj)
    {
        Type type = obj.GetType();
        var root = new TreeNode<NodeData>(new NodeData(obj, type.Name, type, 0));
        AddChildNodes(root, obj);
        return root;
    }

    /// <summary>The member tree as text: one line per member, three blanks of indentation per level.</summary>
    public static string ToJson(object obj)
    {
        TreeNode<NodeData> root = ToTree(obj);
        var text = new StringBuilder();
        foreach (TreeNode<NodeData> node in root)
        {
            WriteNode(text, node);
        }

        return text.ToString();
    }

    /// <summary>For each behaviour of the object, in component order: its type name, then its fields as JSON.</summary>
    public static string ToJson(GameObject gameObject)
    {
        var text = new StringBuilder();
        for (int i = 0; i < gameObject.ComponentCount; i++)
        {
            if (gameObject.ComponentAt(i) is Behaviour behaviour)
            {
                text.Append(behaviour.GetType().Name).Append('\n');
                text.Append(ComponentJson.Write(behaviour)).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The node after this one among its parent's children; null for the last child or a root.</summary>
    public static TreeNode<NodeData>? GetNextNodeWithSameDepth(TreeNode<NodeData> node)
    {
        if (node.Parent == null)
        {
            return null;
        }

        for (LinkedListNode<TreeNode<NodeData>>? link = node.Parent.Children.First; link != null; link = link.Next)
        {
            if (ReferenceEquals(link.Value, node))
            {
                return link.Next?.Value;
            }
        }

        return null;
    }

    private static void AddChildNodes(TreeNode<NodeData> node, object? value)
    {
        if (value == null || (value is EngineObject engineObject && engineObject == null))
        {
            return;
        }

        Type type = value.GetType();
        if (type.IsPrimitive || value is string || HasAncestorOfType(node, type))
        {
            return;
        }

        int depth = node.Data!.depth + 1;
        bool isOpaque = IsOpaque(type);
        foreach (PropertyInfo property in type.GetProperties(InstanceMembers))
        {
            if (!property.CanRead)
            {
                continue;
            }

            if (isOpaque || property.IsDefined(typeof(ObsoleteAttribute), true))
            {
                node.AddChild(new NodeData(null, property.Name, property.PropertyType, depth));
                continue;
            }

            object? read = Read(property, value);
            TreeNode<NodeData> child = node.AddChild(new NodeData(read, property.Name, property.PropertyType, depth));
            AddChildNodes(child, read);
        }

        foreach (FieldInfo field in type.GetFields(InstanceMembers))
        {
            object? read = field.GetValue(value);
            TreeNode<NodeData> child = node.AddChild(new NodeData(read, field.Name, field.FieldType, depth));
            AddChildNodes(child, read);
        }
    }

    // Engine objects and delegates are listed by name only: reading their properties walks the whole scene.
    private static bool IsOpaque(Type type)
    {
        Type? parent = type.BaseType;
        return parent == typeof(Component) || parent == typeof(EngineObject) || parent == typeof(Behaviour)
            || parent == typeof(Delegate) || parent == typeof(MulticastDelegate);
    }

    // The root does not count: a member may hold an object of the root's own type once.
    private static bool HasAncestorOfType(TreeNode<NodeData> node, Type type)
    {
        for (TreeNode<NodeData>? ancestor = node.Parent; ancestor != null && ancestor.Parent != null; ancestor = ancestor.Parent)
        {
            if (ancestor.Data?.obj?.GetType() == type)
            {
                return true;
            }
        }

        return false;
    }

    private static object? Read(PropertyInfo property, object owner)
    {
        try
        {
            ParameterInfo[] parameters = property.GetIndexParameters();
            if (parameters.Length == 0)
            {
                return property.GetValue(owner);
            }

            // An indexer is read at its first position: index i gets the value i.
            object?[] indices = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                indices[i] = Convert.ChangeType(i, parameters[i].ParameterType, CultureInfo.InvariantCulture);
            }

            return property.GetValue(owner, indices);
        }
        catch (Exception exception) when (exception is TargetInvocationException or ArgumentException
            or InvalidCastException or NotSupportedException or MethodAccessException or TargetParameterCountException
            or FormatException or OverflowException or InvalidOperationException)
        {
            return null;
        }
    }

    private static void WriteNode(StringBuilder text, TreeNode<NodeData> node)
    {
        NodeData data = node.Data!;
        string indentation = IndentOf(data.depth);
        string separator = GetNextNodeWithSameDepth(node) != null ? "," : string.Empty;
        text.Append(indentation).Append('"').Append(data.name).Append("\": ");
        if (data.type.IsArray)
        {
            text.Append('\n').Append(indentation).Append("[\n");
            return;
        }

        if (!IsPlainValueType(data.type) && !node.IsLeaf)
        {
            text.Append('\n').Append(indentation).Append("{\n");
            return;
        }

        text.Append('"').Append(TextOf(data.obj)).Append('"').Append(separator).Append('\n');
        AddLastElement(text, node);
    }

    // Closes every container that ends with this node.
    private static void AddLastElement(StringBuilder text, TreeNode<NodeData> node)
    {
        TreeNode<NodeData> current = node;
        while (current.Parent != null && ReferenceEquals(current.Parent.Children.Last?.Value, current))
        {
            TreeNode<NodeData> parent = current.Parent;
            NodeData parentData = parent.Data!;
            string separator = GetNextNodeWithSameDepth(parent) != null ? "," : string.Empty;
            text.Append(IndentOf(parentData.depth)).Append(parentData.type.IsArray ? ']' : '}').Append(separator).Append('\n');
            current = parent;
        }
    }

    private static bool IsPlainValueType(Type type) => type.IsPrimitive || type == typeof(string);

    private static string IndentOf(int depth)
    {
        var indentation = new StringBuilder(depth * Indent.Length);
        for (int i = 0; i < depth; i++)
        {
            indentation.Append(Indent);
        }

        return indentation.ToString();
    }

    private static string TextOf(object? value) => value == null ? string.Empty : Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>One member of a dump: its value (or none), name, declared type and depth below the root.</summary>
    public sealed class NodeData
    {
        public readonly object? obj;
        public readonly string name;
        public readonly Type type;
        public readonly int depth;

        public NodeData(object? obj, string name, Type type, int depth)
        {
            this.obj = obj;
            this.name = name;
            this.type = type;
            this.depth = depth;
        }

        public override string ToString() => name;
    }
}
