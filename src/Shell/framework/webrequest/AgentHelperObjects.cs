using System.Numerics;
using Engine;

namespace Tolvane;

/// <summary>
/// The helper components of a module's agents, one per scene object under a root object kept across scene loads.
/// They are made in the running engine host, and made again when the ones held died with an earlier host, so a
/// module made before any host runs (or outliving one) still finds live helpers when it is used.
/// </summary>
internal sealed class AgentHelperObjects<THelper>
    where THelper : ObjectComponent, new()
{
    private readonly string m_RootName;
    private readonly string m_ChildNameFormat;
    private readonly int m_Count;
    private readonly List<THelper> m_Helpers = new();
    private SceneObject? m_Root;

    public AgentHelperObjects(string rootName, string childNameFormat, int count)
    {
        m_RootName = rootName;
        m_ChildNameFormat = childNameFormat;
        m_Count = count;
    }

    /// <summary>The root object, once made.</summary>
    public SceneObject? Root => m_Root;

    public int Count => m_Helpers.Count;

    public THelper this[int index] => m_Helpers[index];

    /// <summary>
    /// Whether live helpers are there; makes them when a host runs and the held ones are missing or dead
    /// (<paramref name="remade"/> tells that it did).
    /// </summary>
    public bool Refresh(out bool remade)
    {
        remade = false;
        if (AreAlive())
        {
            return true;
        }

        if (EngineHost.Current is null)
        {
            return false;
        }

        if (SceneObject.IsAlive(m_Root))
        {
            m_Root!.Destroy();
        }

        m_Root = new SceneObject(m_RootName);
        m_Root.KeepAcrossLoads();
        m_Helpers.Clear();
        for (int i = 0; i < m_Count; i++)
        {
            var helperObject = new SceneObject(Utility.Text.Format(m_ChildNameFormat, i), m_Root);
            helperObject.LocalScale = Vector3.One;
            m_Helpers.Add(helperObject.Add<THelper>());
        }

        remade = true;
        return true;
    }

    private bool AreAlive()
    {
        if (m_Helpers.Count != m_Count || !SceneObject.IsAlive(m_Root))
        {
            return false;
        }

        for (int i = 0; i < m_Helpers.Count; i++)
        {
            if (!ObjectComponent.IsAlive(m_Helpers[i]))
            {
                return false;
            }
        }

        return true;
    }
}
