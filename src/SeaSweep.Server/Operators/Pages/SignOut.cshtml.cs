/*
 * Ends the console session on POST alone; a GET leaves it untouched and just redirects to the
 * console root.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace SeaSweep.Server.Operators.Pages;

internal sealed class SignOutModel : ConsolePage
{
    public IActionResult OnGet() => LocalRedirect(ConsoleSetup.Root);

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(ConsoleSetup.Scheme);
        return LocalRedirect(ConsoleSetup.SignInPath);
    }
}
