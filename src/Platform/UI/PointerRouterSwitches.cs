namespace Platform.UI;

/// <summary>
/// The switches of one router, the last enabled last. The router is on while none of them is alive, or while one of
/// them is enabled; every change of a switch recomputes that.
/// </summary>
internal sealed class PointerRouterSwitches
{
    private readonly PointerRouter _router;
    private readonly List<PointerRouterSwitch> _switches = new();

    public PointerRouterSwitches(PointerRouter router)
    {
        _router = router;
    }

    public PointerRouterSwitch? Current
    {
        get
        {
            for (int i = _switches.Count - 1; i >= 0; i--)
            {
                if (_switches[i] is { IsAlive: true, IsOn: true } current)
                {
                    return current;
                }
            }

            return null;
        }
    }

    public void Enabled(PointerRouterSwitch routerSwitch)
    {
        _switches.Remove(routerSwitch);
        _switches.Add(routerSwitch);
        Changed();
    }

    public void Destroyed(PointerRouterSwitch routerSwitch)
    {
        _switches.Remove(routerSwitch);
        Changed();
    }

    public void Changed()
    {
        bool anyLive = false;
        bool anyOn = false;
        foreach (PointerRouterSwitch routerSwitch in _switches)
        {
            if (routerSwitch.IsAlive)
            {
                anyLive = true;
                anyOn |= routerSwitch.IsOn;
            }
        }

        _router.Enabled = !anyLive || anyOn;
    }
}
