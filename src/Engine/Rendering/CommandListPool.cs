using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>Reusable command lists: take one by name, give it back emptied.</summary>
public static class CommandListPool
{
    public static CommandList Get(string name = "") => Running<RenderSystem>.Instance.TakeList(name);

    public static void Release(CommandList list) => Running<RenderSystem>.Instance.ReturnList(list);
}
