using Microsoft.AspNetCore.Mvc;

namespace SeaSweep.Server.Operators.Pages;

/// <summary>Keeps the operator's choice of language and goes back to the page it was made on.</summary>
internal sealed class LanguageModel : ConsolePage
{
    public IActionResult OnGet(string? to, string? back)
    {
        if (to is "ko" or "en")
            Response.Cookies.Append(ConsoleText.LanguageCookie, to, new CookieOptions
            {
                Path = ConsoleSetup.Root,
                HttpOnly = true,
                SameSite = SameSiteMode.Lax,
                Secure = Request.IsHttps,
                MaxAge = TimeSpan.FromDays(365),
            });
        return LocalRedirect(SignInModel.Back(back));
    }
}
