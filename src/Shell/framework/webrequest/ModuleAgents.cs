using System.Numerics;
using Engine;

namespace Tolvane;

/// <summary>
/// The agents a module makes for itself and their helper components, one per scene object under a root object kept
/// across scene loads. The helpers are made in the running engine host, and made again (the agents moved onto them)
/// when the ones held died with an earlier host, so a module made before any host runs, or outliving one, still
/// finds live helpers when it is used. After the module's shutdown the next use makes new agents.
/// </summary>
internal sealed class ModuleAgents<THelper, TAgent>
    where THelper : ObjectComponent, new()
{
    private readonly string m_RootName;
    private readonly string m_ChildNameFormat;
    private readonly int m_Count;
    private readonly Func<THelper, TAgent> m_AddAgent;
    private readonly Action<TAgent, THelper> m_ReplaceHelper;
    private readonly List<THelper> m_Helpers = new();
    private readonly List<TAgent> m_Agents = new();
    private SceneObject? m_Root;

    /// <param name="addAgent">Makes an agent over a helper and adds it to the module's pool.</param>
    /// <param name="replaceHelper">Moves an agent onto a new helper.</param>
    public ModuleAgents(string rootName, string childNameFormat, int count, Func<THelper, TAgent> addAgent, Action<TAgent, THelper> replaceHelper)
    {
        m_RootName = rootName;
        m_ChildNameFormat = childNameFormat;
        m_Count = count;
        m_AddAgent = addAgent;
        m_ReplaceHelper = replaceHelper;
    }

    /// <summary>The root object of the helpers, once made.</summary>
    public SceneObject? Root => m_Root;

    /// <summary>Makes what is missing: the helpers when a host runs and the held ones are missing or dead, then the agents.</summary>
    public void Ensure()
    {
        bool remade = false;
        if (!HelpersAlive())
        {
            if (EngineHost.Current is null)
            {
                return;
            }

            MakeHelpers();
            remade = true;
        }

        if (m_Agents.Count == 0)
        {
            foreach (THelper helper in m_Helpers)
            {
                m_Agents.Add(m_AddAgent(helper));
            }
        }
        else if (remade)
        {
            for (int i = 0; i < m_Agents.Count; i++)
            {
                m_ReplaceHelper(m_Agents[i], m_Helpers[i]);
            }
        }
    }

    /// <summary>The module's pool shut its agents down; the next <see cref="Ensure"/> makes new ones over the same helpers.</summary>
    public void ForgetAgents() => m_Agents.Clear();

    private bool HelpersAlive()
    {
        if (m_Helpers.Count != m_Count || !SceneObject.IsAlive(m_Root))
        {
            return false;
        }

        foreach (THelper helper in m_Helpers)
        {
            if (!ObjectComponent.IsAlive(helper))
            {
                return false;
            }
        }

        return true;
    }

    private void MakeHelpers()
    {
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
    }
}
