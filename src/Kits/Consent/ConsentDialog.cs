namespace CargoHaul.Kits.Consent;

/// <summary>A loaded consent form: the player consents or does not. It may be shown again later (to change the answer).</summary>
public sealed class ConsentDialog
{
    private readonly ConsentService _service;

    internal ConsentDialog(ConsentService service) => _service = service;

    /// <summary>
    /// Puts the form on screen (during the next frame when called off the main thread); <paramref name="onDismissed"/> gets
    /// null through the dispatcher once the player answered, or an error when the form could not show.
    /// </summary>
    public void Show(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        _service.Runtime.OnMainThread(() =>
        {
            var view = _service.View;
            if (view.IsShowing)
            {
                _service.Runtime.Post(() => onDismissed(new ConsentError(ConsentError.FormOnScreen, "A consent form is already on screen.")), TimeSpan.Zero);
                return;
            }
            view.Present(onDismissed);
        });
    }
}
