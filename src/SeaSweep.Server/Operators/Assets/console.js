// Refreshes the part of a page marked data-refresh-seconds by fetching the page again and
// swapping that part in; the page works without it (a reload shows the same).
(function () {
  const live = document.querySelector('[data-refresh-seconds]');
  if (!live) return;
  const seconds = Math.max(2, parseInt(live.dataset.refreshSeconds, 10) || 5);
  async function refresh() {
    try {
      const answer = await fetch(location.href, { credentials: 'same-origin', cache: 'no-store' });
      if (answer.redirected || !answer.ok) return;
      const page = new DOMParser().parseFromString(await answer.text(), 'text/html');
      const fresh = page.getElementById(live.id);
      if (fresh) live.replaceChildren(...fresh.childNodes);
    } catch (e) {
      // The next round tries again.
    } finally {
      setTimeout(refresh, seconds * 1000);
    }
  }
  setTimeout(refresh, seconds * 1000);
})();
