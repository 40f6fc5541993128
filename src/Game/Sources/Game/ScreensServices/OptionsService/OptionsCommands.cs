using System.Globalization;

/// <summary>Opening the options screen over the gallery, and the shared parts of the debug rows' commands.</summary>
public static class OptionsCommands
{
    /// <summary>Opens a modal screen over the locked gallery and unlocks the gallery on the first tick the screen has its object.</summary>
    public static GameEntity OpenOverGallery(EScreenState state, Action? loaded = null)
    {
        var screen = ScreenService.OpenModalScreen(state);
        MenuController.LockEntities();
        Subscription? poll = null;
        poll = EngineLoop.Current!.Timers.EveryFixedUpdate(_ =>
        {
            if (screen.isEnabled && !screen.hasInstance) return;
            poll!.Dispose();
            loaded?.Invoke();
            MenuController.UnlockEntities();
        });
        return screen;
    }

    /// <summary>The whole number in a debug row's field, or null when the field holds none.</summary>
    public static int? FieldNumber(GameEntity field)
    {
        if (!field.isEnabled || !field.hasField) return null;
        return int.TryParse(field.field.value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
